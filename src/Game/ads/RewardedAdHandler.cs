using System.Collections;
using System.Globalization;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Timing;

namespace DisasterDash.Game.Ads;

/// <summary>
/// What the three rewarded-advert handlers share: adverts created and loaded ahead, a show request that
/// puts the loading screen up and waits for the advert, events taken on the main thread, one reward per
/// showing, and the loading screen taken down when the video closes. A request that finds no advert
/// within <see cref="showTimeout"/> seconds, or whose advert fails, takes the loading screen down and
/// tells the player so; a video closed before its end says it was not completed.
/// </summary>
public abstract class RewardedAdHandler : Component
{
    public const string NotCompleted = "Video not Completed";
    public const string WentWrong = "Something went wrong";

    /// <summary>The loading overlay (set with the scene).</summary>
    public LoadingPopup? loadingScreen;

    /// <summary>Where the player is told a video came to nothing (set with the scene).</summary>
    public MessagePopup? messagePopup;

    /// <summary>The advert network (set with the scene; none: every request ends in "Something went wrong").</summary>
    public IAdNetwork? network;

    /// <summary>Seconds a show request waits for its advert to load and open.</summary>
    public float showTimeout = 10f;

    private HandledAd? _pending;
    private bool _opened;
    private Coroutine? _wait;

    /// <summary>A show request is waiting for its advert or its video is up.</summary>
    public bool IsBusy => _pending is not null;

    /// <summary>Creates an advert for <paramref name="id"/>, takes its events and starts loading it.</summary>
    private protected HandledAd? CreateAd(string id, bool withLoaded)
    {
        if (network is null)
            return null;
        var ad = new HandledAd(network.CreateRewardedAd(id), Engine.Dispatcher, this, withLoaded);
        ad.Ad.LoadAd(AdRequest.Default);
        return ad;
    }

    /// <summary>Puts the loading screen up and shows <paramref name="ad"/> once it has loaded.</summary>
    private protected void ShowWhenLoaded(HandledAd? ad, string loadedLine, string loadingLine)
    {
        if (_pending is not null)
            return;
        loadingScreen?.Show();
        if (ad is null)
        {
            GiveUp(WentWrong);
            return;
        }
        if (ad.LoadFailed)
        {
            // The last load came to nothing: the player's request asks again.
            ad.LoadFailed = false;
            ad.Ad.LoadAd(AdRequest.Default);
        }
        _pending = ad;
        ad.Rewarded = false;
        _wait = StartCoroutine(WaitAndShow(ad, loadedLine, loadingLine));
    }

    private IEnumerator WaitAndShow(HandledAd ad, string loadedLine, string loadingLine)
    {
        Log.Info(ad.Ad.IsLoaded() ? loadedLine : loadingLine);
        double giveUpAt = Time.UnscaledTime + showTimeout;
        while (!ad.Ad.IsLoaded())
        {
            if (Time.UnscaledTime >= giveUpAt)
            {
                Log.Warning("no advert within " + showTimeout.ToString(CultureInfo.InvariantCulture) + " s");
                GiveUp(WentWrong);
                yield break;
            }
            yield return null;
        }
        ad.Ad.Show();
        // The video opens a frame or two later; it may also never do.
        while (!_opened)
        {
            if (Time.UnscaledTime >= giveUpAt)
            {
                Log.Warning("the advert never opened");
                GiveUp(WentWrong);
                yield break;
            }
            yield return null;
        }
        _wait = null;
    }

    internal void HandleAdLoaded(HandledAd ad) => Log.Info("ad loaded");

    internal void HandleAdOpening(HandledAd ad)
    {
        Log.Info("ad opened");
        if (ReferenceEquals(_pending, ad))
            _opened = true;
    }

    internal void HandleAdFailedToLoad(HandledAd ad, string message)
    {
        Log.Info("ad failed to load");
        Log.Error(message);
        ad.LoadFailed = true;
        if (ReferenceEquals(_pending, ad) && !_opened)
            GiveUp(WentWrong);
    }

    internal void HandleAdFailedToShow(HandledAd ad, string message)
    {
        Log.Info("ad failed to Show");
        Log.Error(message);
        if (ReferenceEquals(_pending, ad))
            GiveUp(WentWrong);
    }

    internal void HandleUserEarnedReward(HandledAd ad, string type, double amount)
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "earned {0} of {1}", amount, type));
        if (ad.Rewarded)
            return;
        ad.Rewarded = true;
        OnRewarded(ad, type, amount);
    }

    internal void HandleAdClosed(HandledAd ad)
    {
        bool rewarded = ad.Rewarded;
        if (ReferenceEquals(_pending, ad))
            EndWait();
        loadingScreen?.Hide();
        Log.Info("ad closed");
        if (!rewarded)
            Tell(NotCompleted);
        OnClosed(ad);
    }

    /// <summary>The reward of a video watched to its end, once per showing.</summary>
    private protected abstract void OnRewarded(HandledAd ad, string type, double amount);

    /// <summary>After every close: the store and the menu load the advert again.</summary>
    private protected virtual void OnClosed(HandledAd ad)
    {
    }

    /// <summary>The whole amount of a reward (5.9 gives 5).</summary>
    protected static int WholeAmount(double amount) => (int)Math.Clamp(Math.Truncate(amount), int.MinValue, int.MaxValue);

    private void GiveUp(string message)
    {
        EndWait();
        loadingScreen?.Hide();
        Tell(message);
    }

    private void EndWait()
    {
        _pending = null;
        _opened = false;
        if (_wait is not null)
        {
            StopCoroutine(_wait);
            _wait = null;
        }
    }

    private void Tell(string message) => messagePopup?.Show(strings.getWord(message));
}
