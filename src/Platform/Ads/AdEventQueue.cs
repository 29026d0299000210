using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Ads;

/// <summary>
/// Raises a network's events on the thread pool, one after another in the order they were posted, as a
/// real network's callbacks arrive: off the main thread, never two at once, never out of order.
/// </summary>
internal sealed class AdEventQueue
{
    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;

    public void Post(Action raise)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => Raise(raise), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Completes when every event posted so far was raised.</summary>
    public Task WhenIdle()
    {
        lock (_gate)
        {
            return _tail;
        }
    }

    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            // A handler's fault is its own; the network goes on with the next event.
            Log.Error($"an advert event handler threw {ex.GetType().Name}: {ex.Message}");
        }
    }
}
