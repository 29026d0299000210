namespace DisasterDash.Platform.Cloud;

/// <summary>A completed sign-in: the user, and whether the service made a new account for it.</summary>
public sealed record CloudSignIn(CloudUser User, bool IsNewUser);
