namespace DisasterDash.Game.Screens;

/// <summary>What a Google sign-in asks for: e-mail, id token, the web client id, games sign-in.</summary>
public sealed record GoogleSignInConfiguration(bool RequestEmail, bool RequestIdToken, string WebClientId, bool UseGameSignIn);
