namespace DisasterDash.Cloud.Hosting;

/// <summary>
/// What one client may cost the server (section "Cloud:Limits"): connections, time-outs, body sizes and request rates.
/// The defaults are far above anything a player does; a refusal by rate is 429 with Retry-After.
/// </summary>
public sealed class LimitOptions
{
    /// <summary>Open connections of the whole server; more wait in the listen queue of the system.</summary>
    public int MaxConnections { get; set; } = 4096;

    /// <summary>
    /// Connections the system holds for the server before it has taken them (the listen queue; the system may cap it,
    /// on Linux at net.core.somaxconn). Past it the system drops a connecting player's handshake and the player waits
    /// for a retransmission; a thousand players connecting at once overflowed Kestrel's 512, so it is sized for a crowd.
    /// </summary>
    public int ListenBacklog { get; set; } = 4096;

    /// <summary>Open connections from one client address; past it a new connection is closed at once.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 256;

    /// <summary>A body arriving slower than this (after the grace period) ends its connection.</summary>
    public int MinBodyBytesPerSecond { get; set; } = 240;

    /// <summary>Seconds a body may start slowly before its rate counts (Kestrel wants more than 1).</summary>
    public int BodyRateGraceSeconds { get; set; } = 5;

    /// <summary>Time for a request's headers to arrive in full.</summary>
    public int HeadersTimeoutSeconds { get; set; } = 10;

    /// <summary>An idle kept-alive connection is closed after this long.</summary>
    public int KeepAliveTimeoutSeconds { get; set; } = 60;

    public int MaxHeaderBytes { get; set; } = 16 * 1024;

    /// <summary>The largest body of any request; the database's own, smaller bound is Cloud:MaxBodyBytes.</summary>
    public int MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Anonymous sign-ups from one address: at once, then this many an hour.</summary>
    public int SignUpBurst { get; set; } = 500;

    public int SignUpsPerHour { get; set; } = 600;

    /// <summary>Identity-provider attempts (provider sign-ins, accounts, credential sign-ins) from one address.</summary>
    public int IdentityBurst { get; set; } = 200;

    public int IdentityAttemptsPerHour { get; set; } = 600;

    /// <summary>Database writes of one account (or, without a valid token, of one address): at once, then per second.</summary>
    public int WriteBurst { get; set; } = 20_000;

    public int WritesPerSecond { get; set; } = 500;
}
