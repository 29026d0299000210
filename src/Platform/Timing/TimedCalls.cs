/*
 * Queues component methods by name and runs those that have come due whenever Run is called.
 * Schedule turns the name into a cached delegate and files an entry with its due time; Run gathers
 * the due entries, sorts them and invokes them through the engine's Guard, pass after pass, until
 * none is due. The invoked methods may schedule or cancel calls themselves, so Run walks a
 * separate list, and Finish marks ended entries so that the walk skips them.
 */
using System.Reflection;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Timing;

/// <summary>
/// Calls of a component's method by name after a delay, once or repeatedly, in scaled game time.
/// Pending calls of a destroyed component are dropped.
/// </summary>
public sealed class TimedCalls
{
    private sealed class Entry
    {
        public Component? Owner;
        public string Name = "";
        public Action<Component>? Call;
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;
    }

    // One open delegate per method, shared by every component of the type: scheduling a call creates no delegate.
    private static readonly Dictionary<(Type, string), Action<Component>> Methods = [];
    private static readonly MethodInfo OpenMethod =
        typeof(TimedCalls).GetMethod(nameof(Open), BindingFlags.Static | BindingFlags.NonPublic)!;

    private readonly Engine _engine;
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];

    // Finished entries are reused; while due calls run they wait in _finished, so that an entry still
    // in the due list is never handed out again in the same walk.
    private readonly Stack<Entry> _free = new();
    private readonly List<Entry> _finished = [];
    private bool _running;
    private long _order;

    internal TimedCalls(Engine engine) => _engine = engine;

    public int PendingCount => _entries.Count;

    /// <summary>
    /// The name is resolved first, so an unknown method throws before an entry is taken or queued.
    /// A negative delay counts as zero, and a rate of zero or less means a single call. A call
    /// scheduled without delay from inside Run is already due and runs in a later pass of that same
    /// Run.
    /// </summary>
    internal void Schedule(Component owner, string name, float delay, float rate)
    {
        Action<Component> call = Resolve(owner.GetType(), name);
        Entry e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Call = call;
        e.Rate = rate;
        e.Order = _order++;
        e.Due = _engine.Time.Time + Math.Max(0f, delay);
        e.Cancelled = false;
        _entries.Add(e);
    }

    internal void Cancel(Component owner, string? name)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (e.Owner == owner && (name is null || e.Name == name))
            {
                _entries.RemoveAt(i);
                Finish(e);
            }
        }
    }

    /// <summary>
    /// A single call leaves the list before it is invoked, so its own method no longer sees it as
    /// pending; a repeating call still counts.
    /// </summary>
    internal bool IsPending(Component owner, string name)
    {
        foreach (Entry e in _entries)
        {
            if (e.Owner == owner && e.Name == name)
                return true;
        }
        return false;
    }

    internal void CancelAllOf(Component owner) => Cancel(owner, null);

    /// <summary>Runs every call that has come due, earliest first.</summary>
    internal void Run()
    {
        double now = _engine.Time.Time;
        _running = true;
        try
        {
            // A repeating entry can still be due after a long frame, so the list is gathered
            // again: due at 1.0 with a rate of 0.1, at time 1.25 it runs for 1.0, 1.1 and 1.2,
            // then waits for 1.3.
            while (true)
            {
                _due.Clear();
                foreach (Entry e in _entries)
                {
                    if (e.Due <= now + 1e-5)
                        _due.Add(e);
                }
                if (_due.Count == 0)
                    return;
                // List.Sort is not stable, so Order keeps calls due at the same time in the order
                // they were scheduled.
                _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
                foreach (Entry e in _due)
                {
                    // An earlier call in this pass may have cancelled this one, which stays in the
                    // due list with its Owner already null.
                    if (e.Cancelled)
                        continue;
                    Component owner = e.Owner!;
                    if (owner.IsDestroyed)
                    {
                        _entries.Remove(e);
                        Finish(e);
                        continue;
                    }
                    Action<Component> call = e.Call!;
                    string name = e.Name;
                    if (e.Rate > 0f)
                    {
                        // Counts from the old due time, not from now, so late frames add no drift.
                        // Moving it before the call lets the method cancel its own repetition.
                        e.Due += e.Rate;
                        e.Order = _order++;
                    }
                    else
                    {
                        _entries.Remove(e);
                        Finish(e);
                    }
                    _engine.Guard(owner, call, name);
                }
            }
        }
        finally
        {
            _running = false;
            _due.Clear();
            foreach (Entry e in _finished)
                _free.Push(e);
            _finished.Clear();
        }
    }

    private void Finish(Entry e)
    {
        e.Cancelled = true;
        e.Owner = null;
        e.Call = null;
        if (_running)
            _finished.Add(e);
        else
            _free.Push(e);
    }

    private static Action<Component> Resolve(Type type, string name)
    {
        // The cache is static and so shared between engines.
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out Action<Component>? call))
                return call;
            // Only instance methods without parameters match; a private method declared in a base
            // class is not found.
            MethodInfo m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(type.Name, name);
            call = (Action<Component>)OpenMethod.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
            Methods[(type, name)] = call;
            return call;
        }
    }

    /// <summary>
    /// Reflection is needed only to build the delegate; later calls just cast the component and
    /// invoke it.
    /// </summary>
    private static Action<Component> Open<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}
