namespace DisasterDash.Cloud.Ads;

/// <summary>One ad unit or placement of the house network: what it serves, what it rewards, how often it fills.</summary>
public sealed class AdUnitOptions
{
    /// <summary>"rewarded" (a video with a reward) or "banner" (a strip, no reward).</summary>
    public string Format { get; set; } = AdFormats.Rewarded;

    /// <summary>The reward type the game is told when a video was watched ("Gems", "coins", "power" ...).</summary>
    public string RewardType { get; set; } = "";

    public double RewardAmount { get; set; }

    /// <summary>Share of loads answered with a creative (0 to 1); the rest get "no fill". Unset: the network's.</summary>
    public double? FillRate { get; set; }

    /// <summary>Share of loads answered with a server error (0 to 1). Unset: the network's.</summary>
    public double? ErrorRate { get; set; }

    /// <summary>How long a load takes to answer. Unset: the network's.</summary>
    public int? LoadDelayMilliseconds { get; set; }
}
