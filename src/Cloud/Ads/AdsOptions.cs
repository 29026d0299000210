namespace DisasterDash.Cloud.Ads;

/// <summary>
/// Settings of the house advert network (section "Cloud:Ads"): the main network's ad units, the second
/// network's game and placements, the creatives in rotation, and the fill, error and delay of loads.
/// </summary>
public sealed class AdsOptions
{
    public const string Section = "Cloud:Ads";

    /// <summary>Serve the network's endpoints.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Share of loads answered with a creative, for units that set none.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Share of loads answered with a server error, for units that set none.</summary>
    public double ErrorRate { get; set; }

    /// <summary>How long a load takes to answer, for units that set none.</summary>
    public int LoadDelayMilliseconds { get; set; } = 300;

    /// <summary>Length of a rewarded video (15 to 30 seconds).</summary>
    public int VideoSeconds { get; set; } = 20;

    /// <summary>Creatives of the videos, in rotation: a map the player may not own yet, a character. Empty: both.</summary>
    public List<string> VideoCreatives { get; set; } = [];

    /// <summary>Creatives of the banners, in rotation. Empty: a map, a character and the leaderboard.</summary>
    public List<string> BannerCreatives { get; set; } = [];

    /// <summary>The main network's ad units by identifier.</summary>
    public Dictionary<string, AdUnitOptions> Units { get; set; } = DefaultUnits();

    /// <summary>The second video network's game identifier.</summary>
    public string SecondNetworkGameId { get; set; } = "house-video-game";

    /// <summary>The second network's placements by name.</summary>
    public Dictionary<string, AdUnitOptions> Placements { get; set; } = DefaultPlacements();

    /// <summary>The game's units; settings add units or change these.</summary>
    internal static Dictionary<string, AdUnitOptions> DefaultUnits() => new(StringComparer.Ordinal)
    {
        ["house-rewarded-store-gems"] = Rewarded("Gems", 10),
        ["house-rewarded-store-coins"] = Rewarded("coins", 250),
        ["house-rewarded-run-revive"] = Rewarded("revive", 1),
        ["house-rewarded-run-double-coins"] = Rewarded("doublecoin", 1),
        ["house-rewarded-menu-power"] = Rewarded("power", 5),
        ["house-banner-menu"] = new AdUnitOptions { Format = AdFormats.Banner },
    };

    internal static Dictionary<string, AdUnitOptions> DefaultPlacements() => new(StringComparer.Ordinal)
    {
        ["Gems_video"] = Rewarded("Gems", 10),
    };

    internal static List<string> DefaultVideoCreatives() => [AdCreativeKinds.Map, AdCreativeKinds.Character];

    internal static List<string> DefaultBannerCreatives() => [AdCreativeKinds.Map, AdCreativeKinds.Character, AdCreativeKinds.Leaderboard];

    private static AdUnitOptions Rewarded(string type, double amount) => new() { RewardType = type, RewardAmount = amount };
}
