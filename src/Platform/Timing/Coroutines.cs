/*
 * Runs iterator-based routines, each with its own stack of nested iterators. Start takes a routine
 * to its first wait at once; after that Run polls the wait and steps the routine through Advance.
 * A routine that ends or is stopped gets IsDone set, and leaves the list either directly or when a
 * walk finishes. Nothing here takes a lock, so calls belong on the main thread; background work
 * comes in through MainThreadDispatcher.
 */
using System.Collections;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Timing;

/// <summary>
/// Steps routines once per frame after the updates. A routine yields null (next frame), a
/// <see cref="YieldInstruction"/>, another routine (runs nested) or a <see cref="Coroutine"/> (waits for it).
/// </summary>
public sealed class Coroutines
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = [];
    /// <summary>
    /// True only during Run's walk, when removing an entry would shift the indexes the loop is
    /// using.
    /// </summary>
    private bool _walking;

    internal Coroutines(Engine engine) => _engine = engine;

    public int RunningCount
    {
        // A routine that ended inside Start or during a walk can still be in the list, so finished
        // ones are not counted.
        get
        {
            int n = 0;
            foreach (Coroutine co in _running)
            {
                if (!co.IsDone)
                    n++;
            }
            return n;
        }
    }

    internal Coroutine Start(Component? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner is not null && !owner.IsActiveAndEnabled)
        {
            Diagnostics.Log.Warning($"routine not started: {owner} is inactive");
            co.IsDone = true;
            return co;
        }
        _running.Add(co);
        // Marks the frame as used before the first step: a routine started in frame 10 that yields
        // null is next stepped in frame 11, even if Run reaches it while still in frame 10.
        co.LastFrame = _engine.Time.FrameCount;
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        if (!_walking)
            _running.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        // Goes backwards so that a removal shifts only entries already visited.
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner == owner)
                Finish(i);
        }
    }

    internal void StopAll(GameObject obj)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            Component? owner = _running[i].Owner;
            if (owner is not null && owner.GameObject == obj)
                Finish(i);
        }
    }

    // While the list is walked, stopped routines stay in place (so none is skipped) and leave after the walk.
    private void Finish(int index)
    {
        _running[index].IsDone = true;
        if (!_walking)
            _running.RemoveAt(index);
    }

    internal void Run()
    {
        long frame = _engine.Time.FrameCount;
        _walking = true;
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                Coroutine co = _running[i];
                if (co.IsDone || co.LastFrame == frame)
                    continue;
                // A routine waiting for a Coroutine earlier in the list resumes in the same walk
                // that ends it; if that one stands later, the wait ends a frame later.
                if (co.Waiting is not null && co.Waiting.KeepWaiting(_engine.Time, co.WaitState))
                    continue;
                co.LastFrame = frame;
                Advance(co);
            }
        }
        finally
        {
            _walking = false;
            _running.RemoveAll(static c => c.IsDone);
        }
    }

    private void Advance(Coroutine co)
    {
        co.Waiting = null;
        while (co.Stack.Count > 0)
        {
            IEnumerator top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception ends the whole routine, outer iterators included, while the walk
                // goes on with the others.
                _engine.ReportException(ex, co.Owner, "routine");
                co.IsDone = true;
                return;
            }
            if (!more)
            {
                // The outer iterator continues in the same frame, so the end of a nested routine
                // costs no extra one.
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    double state = wait.Begin(_engine.Time);
                    // A wait that is already over, such as a Coroutine that is done, lets the
                    // routine run on without losing a frame.
                    if (wait.KeepWaiting(_engine.Time, state))
                    {
                        co.Waiting = wait;
                        co.WaitState = state;
                        return;
                    }
                    continue;
                default:
                    return; // any other value: wait one frame
            }
        }
        co.IsDone = true;
    }
}
