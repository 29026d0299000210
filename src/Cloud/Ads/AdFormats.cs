namespace DisasterDash.Cloud.Ads;

/// <summary>The two kinds of ad unit.</summary>
public static class AdFormats
{
    public const string Rewarded = "rewarded";
    public const string Banner = "banner";
}
