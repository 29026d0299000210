using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Ads;

/// <summary>
/// Initialises the main advert network and keeps the banner at the bottom of the screen: a new banner at
/// every change of screen (but from the boot screen), shown on the main menu, map selection and the
/// leaderboard, hidden on sign-in, the store, options and the run. One per process.
/// </summary>
public sealed class AdMobMainMenuHandler : Component
{
    /// <summary>The banner ad unit (set with the scene).</summary>
    public string bannerAdUnit = AdUnits.MenuBanner;

    /// <summary>The main network (set with the scene).</summary>
    public IAdNetwork? network;

    /// <summary>The current banner; none until the first request.</summary>
    public IBannerView? bannerView;

    private bool _subscribed;

    /// <summary>Banners requested so far.</summary>
    public int BannersRequested { get; private set; }

    protected override void OnEnable()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        Engine.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        network?.Initialize(LogInitialised);
    }

    // A network that came up is news; one that did not is an error.
    private static void LogInitialised(AdNetworkStatus status)
    {
        string line = "advert network initialised: " + status.Message;
        if (status.IsReady)
            Log.Info(line);
        else
            Log.Error(line);
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        bannerView?.Hide();
    }

    /// <summary>The scene rule: from scene <paramref name="previous"/> to scene <paramref name="next"/>.</summary>
    public void OnActiveSceneChanged(int previous, int next)
    {
        // The first scene of the process comes from nowhere, which is no change of screen.
        if (previous is not 0 and >= 0)
        {
            bannerView?.Hide();
            RequestBanner();
        }
        switch (next)
        {
            case 2 or 4 or 6 or 7:
                bannerView?.Hide();
                break;
            case 1 or 3 or 5:
                bannerView?.Show();
                break;
        }
    }

    private void RequestBanner()
    {
        if (network is null)
            return;
        IBannerView banner = network.CreateBannerView(bannerAdUnit, AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        BannersRequested++;
        banner.OnAdLoaded += (_, _) => Main(HandleOnAdLoaded);
        banner.OnAdFailedToLoad += (_, e) => Main(() => HandleOnAdFailedToLoad(e.Message));
        banner.OnAdOpening += (_, _) => Main(HandleOnAdOpened);
        banner.OnAdClosed += (_, _) => Main(HandleOnAdClosed);
        banner.OnAdLeavingApplication += (_, _) => Main(HandleOnAdLeavingApplication);
        banner.LoadAd(AdRequest.Default);
    }

    private void Main(Action step) => Engine.Dispatcher.Enqueue(step);

    public void HandleOnAdLoaded() => Log.Info("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    public void HandleOnAdOpened() => Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed() => Log.Info("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");
}
