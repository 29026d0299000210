namespace DisasterDash.Cloud.Auth;

/// <summary>A signed-in session of an account: its id (named in the id tokens) and its current refresh token.</summary>
public sealed record Session(Account Account, string SessionId, string RefreshToken);
