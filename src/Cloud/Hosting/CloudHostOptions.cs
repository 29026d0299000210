namespace DisasterDash.Cloud.Hosting;

/// <summary>How to start an in-process service: data folder, loopback port (0 picks a free one), clock and extra settings.</summary>
public sealed class CloudHostOptions
{
    public required string DataDir { get; init; }

    public int Port { get; init; }

    /// <summary>The clock of tokens and account times; tests pass their own.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Settings by configuration key, e.g. "Cloud:Auth:TokenLifetimeSeconds".</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();
}
