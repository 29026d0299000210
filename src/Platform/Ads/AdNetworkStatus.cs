namespace DisasterDash.Platform.Ads;

/// <summary>The outcome of initialising the main network.</summary>
public sealed record AdNetworkStatus(bool IsReady, string Message);
