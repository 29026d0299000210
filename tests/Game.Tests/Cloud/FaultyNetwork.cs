namespace DisasterDash.Game.Tests.Cloud;

/// <summary>What the network does to one write to the database.</summary>
public enum WriteFault
{
    /// <summary>The write goes through and its answer comes back.</summary>
    None,

    /// <summary>The write never leaves the device.</summary>
    Refuse,

    /// <summary>The service takes the write, and its answer is lost on the way back.</summary>
    LoseAnswer,
}

/// <summary>A device's real connection to the service, which a test can take down or make lose writes or their answers.</summary>
public sealed class FaultyNetwork() : DelegatingHandler(new SocketsHttpHandler())
{
    private int _writes;

    /// <summary>Every request fails before it leaves, as with no network at all.</summary>
    public bool Down { get; set; }

    /// <summary>Decides the fate of each write to the database.</summary>
    public Func<WriteFault> Writes { get; set; } = () => WriteFault.None;

    /// <summary>Runs after a write whose answer is then lost has reached the service (e.g. to stop the service).</summary>
    public Func<Task>? WhenAnswerLost { get; set; }

    /// <summary>How long each request waits before it is sent.</summary>
    public Func<TimeSpan> Delay { get; set; } = () => TimeSpan.Zero;

    /// <summary>Writes that reached the service.</summary>
    public int WritesArrived => Volatile.Read(ref _writes);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (Down)
            throw new HttpRequestException("the network is down");
        bool write = request.Method != HttpMethod.Get && request.RequestUri!.AbsolutePath.StartsWith("/db/", StringComparison.Ordinal);
        WriteFault fault = write ? Writes() : WriteFault.None;
        TimeSpan delay = Delay();
        if (delay > TimeSpan.Zero)
            await Task.Delay(delay, cancellationToken);
        if (fault == WriteFault.Refuse)
            throw new HttpRequestException("the write could not be sent");
        HttpResponseMessage response = await base.SendAsync(request, cancellationToken);
        if (write && response.IsSuccessStatusCode)
            Interlocked.Increment(ref _writes);
        if (fault != WriteFault.LoseAnswer)
            return response;
        response.Dispose();
        if (WhenAnswerLost is { } after)
            await after();
        throw new HttpRequestException("the answer was lost");
    }
}
