using System.Collections;
using DisasterDash.Game.Run;
using DisasterDash.Game.Screens;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Ads;

/// <summary>
/// The run's way to the second video network: <see cref="showAd"/> shows "Gems_video" once it is ready,
/// and a video finished to its end revives the runner (a revive request) or doubles the coins.
/// </summary>
public sealed class VideoAdsGameplay : Component, IVideoAdListener
{
    /// <summary>A panel of the menu; no operation uses it.</summary>
    public LoadingPopup? loading;

    /// <summary>The run manager on the same object, taken at start.</summary>
    public GameplayManager? gameplayManager;

    /// <summary>The request under way is for a revival.</summary>
    public bool isRevive;

    /// <summary>The second network and its game identifier (set with the scene).</summary>
    public IVideoNetwork? videos;
    public string gameId = AdUnits.SecondNetworkGameId;

    private bool _listening;

    protected override void OnEnable()
    {
        if (_listening || videos is null)
            return;
        _listening = true;
        gameplayManager ??= GetComponent<GameplayManager>();
        videos.AddListener(this);
        videos.Initialize(gameId, testMode: false);
    }

    protected override void OnDestroy() => videos?.RemoveListener(this);

    /// <summary>Shows the second network's video: a revival when <paramref name="isRevive"/>, double coins otherwise.</summary>
    public void showAd(bool isRevive)
    {
        this.isRevive = isRevive;
        StartCoroutine(ShowWhenReady());
    }

    private IEnumerator ShowWhenReady()
    {
        if (videos is null)
            yield break;
        videos.Load(AdUnits.GemsVideo);
        if (!videos.IsReady(AdUnits.GemsVideo))
        {
            Log.Info("not ready");
            while (!videos.IsReady(AdUnits.GemsVideo))
                yield return null;
        }
        else
        {
            Log.Info("ready");
        }
        videos.Show(AdUnits.GemsVideo);
    }

    // The network calls these on its own thread: each goes to the main thread first.
    void IVideoAdListener.OnAdReady(string placementId) => Main(() => OnUnityAdsReady(placementId));

    void IVideoAdListener.OnAdStarted(string placementId) => Main(() => OnUnityAdsDidStart(placementId));

    void IVideoAdListener.OnAdFinished(string placementId, ShowResult result) => Main(() => OnUnityAdsDidFinish(placementId, result));

    void IVideoAdListener.OnAdError(string message) => Main(() => OnUnityAdsDidError(message));

    public void OnUnityAdsReady(string placementId) => Log.Info(placementId + " ready");

    public void OnUnityAdsDidStart(string placementId) => Log.Info(placementId + " started");

    public void OnUnityAdsDidError(string message) => Log.Info("error" + message);

    public void OnUnityAdsDidFinish(string placementId, ShowResult result)
    {
        Log.Info(placementId + "  " + result);
        if (result != ShowResult.Finished)
            return;
        if (isRevive)
        {
            Log.Info("second network video watched: revive");
            gameplayManager?.reviveAd();
        }
        else
        {
            Log.Info("second network video watched: double coins");
            gameplayManager?.doubleCoinAd();
        }
    }

    private void Main(Action step) => Engine.Dispatcher.Enqueue(() =>
    {
        if (!IsDestroyed)
            step();
    });
}
