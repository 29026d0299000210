using DisasterDash.Game.Run;

namespace DisasterDash.Game.Ads;

/// <summary>
/// The run's rewarded videos: at every death a revive video and a double-coin video are loaded afresh;
/// the run manager asks for the revival first and, after a revival by advert, for the double coins.
/// </summary>
public sealed class AdMobGameplayHandler : RewardedAdHandler, IRunAdverts
{
    /// <summary>The revive and double-coin ad units (set with the scene).</summary>
    public string reviveAdUnit = AdUnits.RunRevive;
    public string doubleCoinAdUnit = AdUnits.RunDoubleCoins;

    /// <summary>The run manager on the same object, taken at start.</summary>
    public GameplayManager? gameManager;

    /// <summary>The request under way is for double coins.</summary>
    public bool revivedBefore;

    private HandledAd? ad;
    private HandledAd? reviveAd;

    protected override void Start()
    {
        gameManager ??= GetComponent<GameplayManager>();
        Player.onDeath += LoadAds;
    }

    protected override void OnDestroy()
    {
        Player.onDeath -= LoadAds;
        ad?.Dispose();
        reviveAd?.Dispose();
    }

    /// <summary>A death: the adverts of the last death are dropped and new ones loaded.</summary>
    public void LoadAds(object? sender, EventArgs args)
    {
        // A video still up from before keeps its advert until it closes.
        if (IsBusy)
            return;
        ad?.Dispose();
        reviveAd?.Dispose();
        ad = CreateAndLoadRewardedAd(reviveAdUnit);
        reviveAd = CreateAndLoadRewardedAd(doubleCoinAdUnit);
    }

    private HandledAd? CreateAndLoadRewardedAd(string adUnitId) => CreateAd(adUnitId, withLoaded: false);

    /// <summary>Shows the revive video, or the double-coin video when <paramref name="revived"/>.</summary>
    public void showAd(bool revived)
    {
        if (IsBusy)
            return;
        revivedBefore = revived;
        ShowWhenLoaded(revived ? reviveAd : ad, "ad preloaded", "ad is loading");
    }

    private protected override void OnRewarded(HandledAd video, string type, double amount)
    {
        if (revivedBefore)
            gameManager?.doubleCoinAd();
        else
            gameManager?.reviveAd();
    }
}
