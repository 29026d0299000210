using DisasterDash.Platform.Ads;
using DisasterDash.Platform.Threading;

namespace DisasterDash.Game.Ads;

/// <summary>
/// A rewarded advert of one handler: its network events handed to the main thread, where the handler
/// gets them, and whether the showing under way has paid its reward. Dropping it ends its events.
/// </summary>
internal sealed class HandledAd : IDisposable
{
    private readonly EventHandler _loaded;
    private readonly EventHandler<AdErrorEventArgs> _failedToLoad;
    private readonly EventHandler _opening;
    private readonly EventHandler<AdErrorEventArgs> _failedToShow;
    private readonly EventHandler<Reward> _earned;
    private readonly EventHandler _closed;
    private bool _dropped;

    public HandledAd(IRewardedAd ad, MainThreadDispatcher mainThread, RewardedAdHandler handler, bool withLoaded)
    {
        Ad = ad;
        void Main(Action step) => mainThread.Enqueue(() =>
        {
            if (!_dropped && !handler.IsDestroyed)
                step();
        });
        _loaded = (_, _) => Main(() => handler.HandleAdLoaded(this));
        _failedToLoad = (_, e) => Main(() => handler.HandleAdFailedToLoad(this, e.Message));
        _opening = (_, _) => Main(() => handler.HandleAdOpening(this));
        _failedToShow = (_, e) => Main(() => handler.HandleAdFailedToShow(this, e.Message));
        _earned = (_, r) => Main(() => handler.HandleUserEarnedReward(this, r.Type, r.Amount));
        _closed = (_, _) => Main(() => handler.HandleAdClosed(this));
        if (withLoaded)
            ad.OnAdLoaded += _loaded;
        ad.OnAdFailedToLoad += _failedToLoad;
        ad.OnAdOpening += _opening;
        ad.OnAdFailedToShow += _failedToShow;
        ad.OnUserEarnedReward += _earned;
        ad.OnAdClosed += _closed;
    }

    public IRewardedAd Ad { get; }

    /// <summary>The reward of the showing under way was credited; a second report of it is ignored.</summary>
    public bool Rewarded { get; set; }

    /// <summary>The last load failed; a show request asks for a new one.</summary>
    public bool LoadFailed { get; set; }

    public void Dispose()
    {
        if (_dropped)
            return;
        _dropped = true;
        Ad.OnAdLoaded -= _loaded;
        Ad.OnAdFailedToLoad -= _failedToLoad;
        Ad.OnAdOpening -= _opening;
        Ad.OnAdFailedToShow -= _failedToShow;
        Ad.OnUserEarnedReward -= _earned;
        Ad.OnAdClosed -= _closed;
        Ad.Destroy();
    }
}
