using System.Collections;
using System.Collections.Concurrent;

namespace DisasterDash.Platform.Threading;

/// <summary>
/// Hands work from background threads (cloud completions, advert events) to the main thread: a queue
/// of actions and routines, drained once per frame in the order they were queued.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<object> _queue = new();
    private readonly Core.Engine _engine;

    internal MainThreadDispatcher(Core.Engine engine) => _engine = engine;

    public int PendingCount => _queue.Count;

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Enqueue(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Queues a routine, started on the main thread in its turn; safe from any thread.</summary>
    public void Enqueue(IEnumerator routine) => _queue.Enqueue(routine ?? throw new ArgumentNullException(nameof(routine)));

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out object? item); i++)
        {
            switch (item)
            {
                case Action action:
                    _engine.Guard(action, null, "dispatched action");
                    break;
                case IEnumerator routine:
                    _engine.Coroutines.Start(null, routine);
                    break;
            }
        }
    }
}
