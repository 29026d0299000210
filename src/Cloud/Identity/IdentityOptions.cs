namespace DisasterDash.Cloud.Identity;

/// <summary>Settings of the local identity provider that plays Google and Facebook (section "Cloud:Identity").</summary>
public sealed class IdentityOptions
{
    /// <summary>Serve the provider's endpoints (on in the game's embedded service); the sign-in check works either way.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Signing key of the Google-style id tokens; generated into the data folder when unset.</summary>
    public string? GoogleKey { get; set; }

    /// <summary>Signing key of the Facebook-style access tokens; generated into the data folder when unset.</summary>
    public string? FacebookKey { get; set; }

    /// <summary>The web client id of the game's Google registration; id tokens for any other are refused.</summary>
    public string GoogleClientId { get; set; } = "disaster-dash-desktop.apps.local";

    /// <summary>The game's Facebook application id; access tokens for any other are refused.</summary>
    public string FacebookAppId { get; set; } = "disaster-dash-desktop";

    public int CredentialLifetimeSeconds { get; set; } = 3600;

    /// <summary>PBKDF2-SHA256 rounds of a new password hash; stored with each account, so raising it keeps old ones valid.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>Failed sign-ins to one provider account within <see cref="FailureWindowSeconds"/> before it is held.</summary>
    public int MaxFailuresPerAccount { get; set; } = 5;

    /// <summary>Failed sign-ins from one client address within <see cref="FailureWindowSeconds"/> before it is held.</summary>
    public int MaxFailuresPerAddress { get; set; } = 20;

    public int FailureWindowSeconds { get; set; } = 900;
}
