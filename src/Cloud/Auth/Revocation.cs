namespace DisasterDash.Cloud.Auth;

/// <summary>A session that ended (signed out, expired) or an account that was removed: id tokens naming it are refused.</summary>
public readonly record struct Revocation(string? SessionId, string? Uid);
