using System.Threading.Tasks.Sources;

namespace DisasterDash.Platform.Cloud.Wire;

/// <summary>
/// One request on the wire and the awaitable its answer completes. Pooled: taken for a call, given back once the
/// caller has its result and the line that served it is done with it, so a call costs no object of its own.
/// </summary>
internal sealed class CloudExchange : IValueTaskSource<CloudResult<string>>
{
    private const int Queued = 0;
    private const int Serving = 1;
    private const int Done = 2;

    private static readonly Lock PoolGate = new();
    private static readonly Stack<CloudExchange> Pool = new();

    private ManualResetValueTaskSourceCore<CloudResult<string>> _core;
    private CancellationTokenRegistration _cancelRegistration;
    private int _state;
    // The caller (until it takes the result) and the line (until it lets the exchange go).
    private int _holders;
    private volatile bool _cancelRequested;

    public string Method { get; private set; } = "";
    public string Url { get; private set; } = "";
    public ReadOnlyMemory<byte>? Body { get; private set; }
    public string? Token { get; private set; }

    /// <summary>Whether a successful answer's body is wanted as text; writes take only the status.</summary>
    public bool WantsBody { get; private set; }

    /// <summary>Set when the caller's token was cancelled; the line gives up the request at its next wait.</summary>
    public bool CancelRequested => _cancelRequested;

    public ValueTask<CloudResult<string>> Answer => new(this, _core.Version);

    public static CloudExchange Rent(string method, string url, ReadOnlyMemory<byte>? body, string? token, bool wantsBody, CancellationToken ct)
    {
        CloudExchange? exchange = null;
        lock (PoolGate)
            Pool.TryPop(out exchange);
        exchange ??= new CloudExchange();
        exchange.Method = method;
        exchange.Url = url;
        exchange.Body = body;
        exchange.Token = token;
        exchange.WantsBody = wantsBody;
        exchange._state = Queued;
        exchange._holders = 2;
        exchange._cancelRequested = false;
        // A token that cannot be cancelled registers nothing.
        exchange._cancelRegistration = ct.UnsafeRegister(static state => ((CloudExchange)state!).RequestCancel(), exchange);
        return exchange;
    }

    /// <summary>The line takes the request; false when it was cancelled while it waited in the queue.</summary>
    public bool TryStart() => Interlocked.CompareExchange(ref _state, Serving, Queued) == Queued;

    /// <summary>Completes the call; the caller's continuation runs here, on the line's thread.</summary>
    public void Complete(CloudResult<string> result)
    {
        if (Interlocked.Exchange(ref _state, Done) == Done)
            return;
        _cancelRegistration.Unregister();
        _core.SetResult(result);
    }

    /// <summary>The line is done with this exchange.</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref _holders) != 0)
            return;
        Body = null;
        Token = null;
        Url = "";
        _cancelRegistration = default;
        _core.Reset();
        lock (PoolGate)
            Pool.Push(this);
    }

    public CloudResult<string> GetResult(short token)
    {
        // A stale token throws here and releases nothing.
        CloudResult<string> result = _core.GetResult(token);
        Release();
        return result;
    }

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _core.OnCompleted(continuation, state, token, flags);

    private void RequestCancel()
    {
        _cancelRequested = true;
        // Still queued: no line has it, so the call ends now, on the pool rather than the cancelling thread.
        if (Interlocked.CompareExchange(ref _state, Done, Queued) == Queued)
            ThreadPool.UnsafeQueueUserWorkItem(static e => e._core.SetResult(CloudResult<string>.Cancellation()), this, preferLocal: false);
    }
}
