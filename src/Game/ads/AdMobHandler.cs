using DisasterDash.Game.Cloud;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Ads;

namespace DisasterDash.Game.Ads;

/// <summary>The store's rewarded videos: the gems video and the coins video, credited to the profile and announced in the store's popup.</summary>
public sealed class AdMobHandler : RewardedAdHandler
{
    public const string GemsType = "Gems";

    /// <summary>The gems and coins ad units (set with the scene).</summary>
    public string gemsAdUnit = AdUnits.StoreGems;
    public string coinsAdUnit = AdUnits.StoreCoins;

    /// <summary>The store controller on the same object, taken at start when not set.</summary>
    public StoreManager? StoreManager;

    private HandledAd? ad;
    private HandledAd? CoinAd;

    protected override void Start()
    {
        StoreManager ??= GetComponent<StoreManager>();
        ad = InitAd(gemsAdUnit);
        CoinAd = InitAd(coinsAdUnit);
    }

    protected override void OnDestroy()
    {
        ad?.Dispose();
        CoinAd?.Dispose();
    }

    /// <summary>The gems video (the store's button).</summary>
    public void showAd() => ShowWhenLoaded(ad, "is loaded", "isn't loaded");

    /// <summary>The coins video (the store's button).</summary>
    public void showCoinAd() => ShowWhenLoaded(CoinAd, "is loaded", "isn't loaded");

    private HandledAd? InitAd(string id) => CreateAd(id, withLoaded: true);

    private protected override void OnRewarded(HandledAd video, string type, double amount)
    {
        int n = WholeAmount(amount);
        if (type == GemsType)
        {
            Globals.userInfo.gems += n;
            StoreManager?.rewardpopup(n, true);
            FirebaseController.Instance()?.addGems();
        }
        else
        {
            Globals.userInfo.coins += n;
            StoreManager?.rewardpopup(n, false);
            FirebaseController.Instance()?.addCoins();
        }
    }

    private protected override void OnClosed(HandledAd video) => video.Ad.LoadAd(AdRequest.Default);
}
