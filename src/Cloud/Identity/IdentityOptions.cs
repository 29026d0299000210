namespace DisasterDash.Cloud.Identity;

/// <summary>Settings of the local identity provider that plays Google and Facebook (section "Cloud:Identity").</summary>
public sealed class IdentityOptions
{
    /// <summary>Serve the provider's endpoints; the sign-in check works either way.</summary>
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
}
