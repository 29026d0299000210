/*
 * Runs a rewarded video through a cycle of states: Empty, Loading, Loaded, Showing and back to
 * Empty. LoadAd is accepted only in Empty and Show only in Loaded, so each showing needs its own
 * load. A failed load returns to Empty, and a refused showing returns to Loaded. State changes
 * happen under one lock, while events are posted to the shared queue and handlers run later,
 * outside that lock.
 */
namespace DisasterDash.Platform.Ads;

/// <summary>A rewarded video of the house network: loaded from the cloud service, played by the game's display.</summary>
internal sealed class HouseRewardedAd : IRewardedAd
{
    public const string NotReady = "The advert is not loaded.";
    public const string AlreadyShown = "The advert is showing already.";

    private readonly AdLoader _loader;
    private readonly AdScreen _screen;
    private readonly AdEventQueue _events;
    private readonly Lock _gate = new();
    private State _state;
    private CancellationTokenSource? _load;
    private AdCreative? _creative;
    /// <summary>
    /// Set once and never reset; volatile because Raise reads it on the queue's thread without the
    /// lock.
    /// </summary>
    private volatile bool _destroyed;

    public HouseRewardedAd(string adUnitId, AdLoader loader, AdScreen screen, AdEventQueue events)
    {
        AdUnitId = adUnitId;
        _loader = loader;
        _screen = screen;
        _events = events;
    }

    private enum State
    {
        Empty,
        Loading,
        Loaded,
        Showing,
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler? OnAdClosed;

    public string AdUnitId { get; }

    /// <summary>
    /// Null until a load succeeds and again after the showing closes; it stays set while the video
    /// is showing.
    /// </summary>
    public AdCreative? Creative
    {
        get
        {
            lock (_gate)
                return _creative;
        }
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        CancellationTokenSource load;
        lock (_gate)
        {
            // A call while loading, loaded or showing is dropped without an event.
            if (_destroyed || _state != State.Empty)
                return;
            _state = State.Loading;
            _load = load = new CancellationTokenSource();
        }
        _ = LoadAsync(load);
    }

    public bool IsLoaded()
    {
        lock (_gate)
            return _state == State.Loaded;
    }

    public void Show()
    {
        AdCreative creative;
        lock (_gate)
        {
            if (_state != State.Loaded)
            {
                string why = _state == State.Showing ? AlreadyShown : NotReady;
                // A refused Show is reported through the event, not by an exception; the reason is
                // fixed now, since the state may have changed by the time the handler runs.
                Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(why)));
                return;
            }
            // Claimed before the lock is released, so of two simultaneous Show calls only one
            // reaches the screen and the other is told AlreadyShown.
            _state = State.Showing;
            creative = _creative!;
        }
        // The creative is captured in a local because Closed clears the field, possibly before the
        // queued reward event runs. An advert without a reward still reports an empty one with
        // amount 0, so handlers receive a non-null Reward. The close callback ignores its
        // completion flag, as the reward has an event of its own.
        var viewing = new AdViewing(creative,
            () => Raise(() => OnUserEarnedReward?.Invoke(this, creative.Reward ?? new Reward("", 0))),
            _ => Closed());
        // The answer comes on the main thread, or at once on the calling thread when no display is
        // attached.
        _screen.Play(viewing, refusal =>
        {
            if (refusal is null)
            {
                Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
                return;
            }
            // The video was never seen: it stays loaded for another try.
            lock (_gate)
                _state = State.Loaded;
            Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(refusal)));
        });
    }

    public void Destroy()
    {
        lock (_gate)
        {
            _destroyed = true;
            // Stops a running load only; a video already on the screen is not closed by this.
            _load?.Cancel();
        }
    }

    private void Closed()
    {
        lock (_gate)
        {
            // A shown video is spent: the next showing needs a fresh load.
            _state = State.Empty;
            _creative = null;
        }
        Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    private async Task LoadAsync(CancellationTokenSource load)
    {
        AdLoadResult result = await _loader.LoadAsync($"ads/v1/rewarded/{AdLoader.Segment(AdUnitId)}/load", load.Token).ConfigureAwait(false);
        lock (_gate)
        {
            load.Dispose();
            if (ReferenceEquals(_load, load))
                _load = null;
            if (_destroyed || result.IsCancelled)
                return;
            _creative = result.Creative;
            // Creative and state change together under the lock, which is why Show can rely on a
            // creative whenever the state is Loaded.
            _state = result.Creative is null ? State.Empty : State.Loaded;
        }
        if (result.Creative is null)
            Raise(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(result.Error!)));
        else
            Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
    }

    // A dropped advert says nothing more, even of what happened before it was dropped.
    private void Raise(Action raise) => _events.Post(() =>
    {
        if (!_destroyed)
            raise();
    });
}
