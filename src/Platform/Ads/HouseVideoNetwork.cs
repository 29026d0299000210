/*
 * Keeps at most one ready video per placement and reports everything to registered listeners
 * through the event queue. Initialize starts a task whose result each Load awaits, so loads may be
 * requested before the service has answered. A placement moves from the loading set to the ready
 * table, and Show takes it out again. One lock guards the listeners and both collections, and it
 * is not held while listeners are called.
 */
namespace DisasterDash.Platform.Ads;

/// <summary>
/// The second video network, served by the house network's game and placements: one video ready per
/// placement at a time; listeners hear of it on a background thread.
/// </summary>
internal sealed class HouseVideoNetwork : IVideoNetwork
{
    public const string NotInitialized = "The video network was not initialised.";

    private readonly AdLoader _loader;
    private readonly AdScreen _screen;
    private readonly AdEventQueue _events;
    private readonly Lock _gate = new();
    private readonly List<IVideoAdListener> _listeners = [];
    private readonly Dictionary<string, AdCreative> _ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Placements with a load under way; together with the ready table it lets Load drop duplicate
    /// requests.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    /// <summary>
    /// Null before Initialize; afterwards its result is null on success or the reason for failure.
    /// </summary>
    private Task<string?>? _initialized;
    private string _gameId = "";

    public HouseVideoNetwork(AdLoader loader, AdScreen screen, AdEventQueue events)
    {
        _loader = loader;
        _screen = screen;
        _events = events;
    }

    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        ArgumentNullException.ThrowIfNull(gameId);
        lock (_gate)
        {
            // Repeating the call with the same game id keeps the first task and its test mode; a
            // different id starts over, and later loads await the new task.
            if (_initialized is not null && _gameId == gameId)
                return;
            _gameId = gameId;
            TestMode = testMode;
            _initialized = InitializeAsync(gameId);
        }
    }

    public void AddListener(IVideoAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_gate)
        {
            if (!_listeners.Contains(listener))
                _listeners.Add(listener);
        }
    }

    public void RemoveListener(IVideoAdListener listener)
    {
        lock (_gate)
            _listeners.Remove(listener);
    }

    public void Load(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        Task<string?>? initialized;
        lock (_gate)
        {
            // The order matters: a ready placement returns before Add runs, so it is not marked as
            // loading with no load to clear the mark.
            if (_ready.ContainsKey(placementId) || !_loading.Add(placementId))
                return;
            // Taken under the lock, so this load waits for the initialisation that was current
            // when it was requested.
            initialized = _initialized;
        }
        _ = LoadAsync(placementId, initialized);
    }

    public bool IsReady(string placementId)
    {
        lock (_gate)
            return _ready.ContainsKey(placementId);
    }

    public void Show(string placementId)
    {
        AdCreative? creative;
        lock (_gate)
        {
            // Removing the creative claims it: a second Show finds nothing and reports failure,
            // while Load may already fetch the next video during this showing.
            if (_ready.Remove(placementId, out creative) == false)
            {
                Tell(l => l.OnAdError($"{placementId} is not ready"));
                // A failed Show gives listeners two calls, the error and then a finish with
                // Failed, so code waiting for OnAdFinished is released as well.
                Tell(l => l.OnAdFinished(placementId, ShowResult.Failed));
                return;
            }
        }
        // Nothing happens at completion itself; the outcome is told once at close, as Finished if
        // the video had run to its end and Skipped if not.
        var viewing = new AdViewing(creative, () => { }, complete =>
            Tell(l => l.OnAdFinished(placementId, complete ? ShowResult.Finished : ShowResult.Skipped)));
        _screen.Play(viewing, refusal =>
        {
            if (refusal is null)
            {
                Tell(l => l.OnAdStarted(placementId));
                return;
            }
            // The video was not played, so it becomes ready again and IsReady returns true for
            // another attempt.
            lock (_gate)
                _ready[placementId] = creative;
            Tell(l => l.OnAdError(refusal));
            Tell(l => l.OnAdFinished(placementId, ShowResult.Failed));
        });
    }

    private async Task<string?> InitializeAsync(string gameId)
    {
        var answer = await _loader.SendAsync($"ads/v1/games/{AdLoader.Segment(gameId)}/initialize", CancellationToken.None).ConfigureAwait(false);
        if (answer.IsSucceeded)
            return null;
        string why = answer.Error?.Message ?? "The video network could not be initialised.";
        // Listeners hear of the failure here once, and again with the placement's name for each
        // load that awaits this result.
        Tell(l => l.OnAdError(why));
        return why;
    }

    private async Task LoadAsync(string placementId, Task<string?>? initialized)
    {
        // Without a prior Initialize the load fails with NotInitialized and sends no request.
        string? refusal = initialized is null ? NotInitialized : await initialized.ConfigureAwait(false);
        AdLoadResult result = refusal is not null
            ? AdLoadResult.Failed(refusal)
            : await _loader.LoadAsync($"ads/v1/games/{AdLoader.Segment(_gameId)}/placements/{AdLoader.Segment(placementId)}/load",
                CancellationToken.None).ConfigureAwait(false);
        lock (_gate)
        {
            // Both changes share one lock, so no other Load can slip in between and fetch a second
            // video for the placement.
            _loading.Remove(placementId);
            if (result.Creative is not null)
                _ready[placementId] = result.Creative;
        }
        if (result.Creative is not null)
            Tell(l => l.OnAdReady(placementId));
        else
            Tell(l => l.OnAdError($"{placementId}: {result.Error}"));
    }

    // Each listener registered when the news is raised hears it.
    private void Tell(Action<IVideoAdListener> news) => _events.Post(() =>
    {
        IVideoAdListener[] listeners;
        // Copied so that listeners are called without the lock and may add or remove listeners
        // without disturbing the loop.
        lock (_gate)
            listeners = [.. _listeners];
        foreach (IVideoAdListener listener in listeners)
            news(listener);
    });
}
