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

    internal Coroutines(Engine engine) => _engine = engine;

    public int RunningCount => _running.Count;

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
        co.LastFrame = _engine.Time.FrameCount;
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        _running.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsDone = true;
                _running.RemoveAt(i);
            }
        }
    }

    internal void StopAll(GameObject obj)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            Component? owner = _running[i].Owner;
            if (owner is not null && owner.GameObject == obj)
            {
                _running[i].IsDone = true;
                _running.RemoveAt(i);
            }
        }
    }

    internal void Run()
    {
        long frame = _engine.Time.FrameCount;
        for (int i = 0; i < _running.Count; i++)
        {
            Coroutine co = _running[i];
            if (co.IsDone || co.LastFrame == frame)
                continue;
            if (co.Waiting is not null && co.Waiting.KeepWaiting(_engine.Time))
                continue;
            co.LastFrame = frame;
            Advance(co);
        }
        _running.RemoveAll(static c => c.IsDone);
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
                _engine.ReportException(ex, co.Owner, "routine");
                co.IsDone = true;
                return;
            }
            if (!more)
            {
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
                    wait.Begin(_engine.Time);
                    if (wait.KeepWaiting(_engine.Time))
                    {
                        co.Waiting = wait;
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
