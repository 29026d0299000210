namespace DisasterDash.Platform.Ads;

/// <summary>What a load asks the network for; the game always sends the default request.</summary>
public sealed class AdRequest
{
    public static AdRequest Default { get; } = new();
}
