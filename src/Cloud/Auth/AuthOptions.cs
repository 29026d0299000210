namespace DisasterDash.Cloud.Auth;

/// <summary>Settings of the authentication service (section "Cloud:Auth").</summary>
public sealed class AuthOptions
{
    /// <summary>The id-token signing secret; when unset one is generated into the data folder on first start.</summary>
    public string? TokenSecret { get; set; }

    public int TokenLifetimeSeconds { get; set; } = 3600;

    public string Issuer { get; set; } = "disaster-dash-cloud";
}
