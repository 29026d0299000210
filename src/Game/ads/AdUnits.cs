namespace DisasterDash.Game.Ads;

/// <summary>The game's advert identifiers on the house network (deployment settings; the cloud service holds the same ones).</summary>
public static class AdUnits
{
    public const string StoreGems = "house-rewarded-store-gems";
    public const string StoreCoins = "house-rewarded-store-coins";
    public const string RunRevive = "house-rewarded-run-revive";
    public const string RunDoubleCoins = "house-rewarded-run-double-coins";
    public const string MenuPower = "house-rewarded-menu-power";
    public const string MenuBanner = "house-banner-menu";

    /// <summary>The second video network's game identifier.</summary>
    public const string SecondNetworkGameId = "house-video-game";

    /// <summary>The one placement of the second network.</summary>
    public const string GemsVideo = "Gems_video";
}
