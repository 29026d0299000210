namespace DisasterDash.Cloud.Auth;

/// <summary>Settings of the authentication service (section "Cloud:Auth").</summary>
public sealed class AuthOptions
{
    /// <summary>The id-token signing secret; when unset it comes from the secrets file (see <c>Cloud:SecretsFile</c>).</summary>
    public string? TokenSecret { get; set; }

    public int TokenLifetimeSeconds { get; set; } = 3600;

    /// <summary>Days a session's refresh token stays good without being used; every use starts the count again.</summary>
    public int SessionLifetimeDays { get; set; } = 30;

    /// <summary>How often each instance reads the sessions ended and accounts removed through the others.</summary>
    public int RevocationPollMilliseconds { get; set; } = 1000;

    public string Issuer { get; set; } = "disaster-dash-cloud";
}
