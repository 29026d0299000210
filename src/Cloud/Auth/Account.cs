namespace DisasterDash.Cloud.Auth;

/// <summary>A player's account: id, how it signs in, its name and its creation and last sign-in times (ms).</summary>
public sealed record Account(string Uid, string Provider, string DisplayName, string? Email, long CreatedAt, long LastLoginAt);
