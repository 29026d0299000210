namespace DisasterDash.Cloud.Identity;

/// <summary>An account of the local identity provider: normalised e-mail, name, and the salted PBKDF2 hash of its password.</summary>
public sealed record ProviderAccount(string Provider, string Email, string DisplayName, byte[] Salt, byte[] Hash, int Iterations,
    long CreatedAt);
