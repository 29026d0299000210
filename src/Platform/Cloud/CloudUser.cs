namespace DisasterDash.Platform.Cloud;

/// <summary>The signed-in account: id, display name (empty for a guest), creation and last sign-in times in ms since 1970.</summary>
public sealed record CloudUser(string UserId, string DisplayName, long CreatedAt, long LastLoginAt, string ProviderId);
