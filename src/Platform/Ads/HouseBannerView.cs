/*
 * Loads a banner creative in the background and asks the screen to show it while the banner is
 * wanted. The wish to be visible and the loaded creative are kept apart, so Show and Hide may come
 * before, during or after a load; whichever of Show and LoadAsync finds both in place puts the
 * banner up. One lock guards this state, and load events go out through the event queue. Destroy
 * is final.
 */
namespace DisasterDash.Platform.Ads;

/// <summary>A banner of the house network: shown by the game's display once loaded, unless hidden.</summary>
internal sealed class HouseBannerView : IBannerView
{
    private readonly AdLoader _loader;
    private readonly AdScreen _screen;
    private readonly AdEventQueue _events;
    private readonly AdSize _size;
    private readonly AdPosition _position;
    private readonly Lock _gate = new();
    /// <summary>
    /// Non-null exactly while a load is running; this is what makes LoadAd ignore a second call.
    /// </summary>
    private CancellationTokenSource? _load;
    private AdCreative? _creative;
    private bool _visible = true;
    /// <summary>
    /// Volatile because queued events read it without taking the lock.
    /// </summary>
    private volatile bool _destroyed;

    public HouseBannerView(string adUnitId, AdSize size, AdPosition position, AdLoader loader, AdScreen screen, AdEventQueue events)
    {
        AdUnitId = adUnitId;
        _size = size;
        _position = position;
        _loader = loader;
        _screen = screen;
        _events = events;
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    // The house creative opens nothing, so these never come.
    public event EventHandler? OnAdOpening { add { } remove { } }
    public event EventHandler? OnAdClosed { add { } remove { } }
    public event EventHandler? OnAdLeavingApplication { add { } remove { } }

    public string AdUnitId { get; }

    public bool IsLoaded
    {
        get
        {
            lock (_gate)
                return _creative is not null;
        }
    }

    public bool IsVisible
    {
        get
        {
            lock (_gate)
                return _visible && _creative is not null && !_destroyed;
        }
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        CancellationTokenSource load;
        lock (_gate)
        {
            // A banner that already has a creative may load again; the old creative stays until a
            // new one arrives, and a failed load leaves it in place.
            if (_destroyed || _load is not null)
                return;
            _load = load = new CancellationTokenSource();
        }
        _ = LoadAsync(load);
    }

    public void Show()
    {
        lock (_gate)
        {
            _visible = true;
            // The display call is queued while the lock is held, so calls reach the main thread in
            // the order the state changed and a later Hide cannot be overtaken by this one.
            if (_creative is not null && !_destroyed)
                _screen.ShowBanner(this, _creative, _size, _position);
        }
    }

    public void Hide()
    {
        lock (_gate)
        {
            _visible = false;
            _screen.HideBanner(this);
        }
    }

    public void Destroy()
    {
        lock (_gate)
        {
            _destroyed = true;
            // LoadAsync clears the field under this same lock when it disposes the source, so a
            // disposed source is never cancelled here.
            _load?.Cancel();
            _screen.HideBanner(this);
        }
    }

    private async Task LoadAsync(CancellationTokenSource load)
    {
        AdLoadResult result = await _loader.LoadAsync($"ads/v1/banner/{AdLoader.Segment(AdUnitId)}/load", load.Token).ConfigureAwait(false);
        lock (_gate)
        {
            _load = null;
            load.Dispose();
            if (_destroyed || result.IsCancelled)
                return;
            if (result.Creative is not null)
            {
                _creative = result.Creative;
                if (_visible)
                    _screen.ShowBanner(this, _creative, _size, _position);
            }
        }
        _events.Post(() =>
        {
            // Checked again when the event's turn comes, as Destroy may have run since it was
            // posted.
            if (_destroyed)
                return;
            if (result.Creative is null)
                OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(result.Error!));
            else
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }
}
