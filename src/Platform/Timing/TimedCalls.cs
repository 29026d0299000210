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
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), MethodInfo> Methods = [];
    private readonly Engine _engine;
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private long _order;

    internal TimedCalls(Engine engine) => _engine = engine;

    public int PendingCount => _entries.Count;

    internal void Schedule(Component owner, string name, float delay, float rate)
    {
        MethodInfo method = Resolve(owner.GetType(), name);
        var call = (Action)method.CreateDelegate(typeof(Action), owner);
        _entries.Add(new Entry
        {
            Owner = owner, Name = name, Call = call, Rate = rate, Order = _order++,
            Due = _engine.Time.Time + Math.Max(0f, delay),
        });
    }

    internal void Cancel(Component owner, string? name)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (e.Owner == owner && (name is null || e.Name == name))
            {
                e.Cancelled = true;
                _entries.RemoveAt(i);
            }
        }
    }

    internal bool IsPending(Component owner, string name) => _entries.Exists(e => e.Owner == owner && e.Name == name);

    internal void CancelAllOf(Component owner) => Cancel(owner, null);

    /// <summary>Runs every call that has come due, earliest first.</summary>
    internal void Run()
    {
        double now = _engine.Time.Time;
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
            _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
            foreach (Entry e in _due)
            {
                if (e.Cancelled)
                    continue;
                if (e.Owner.IsDestroyed)
                {
                    e.Cancelled = true;
                    _entries.Remove(e);
                    continue;
                }
                if (e.Rate > 0f)
                {
                    e.Due += e.Rate;
                    e.Order = _order++;
                }
                else
                {
                    e.Cancelled = true;
                    _entries.Remove(e);
                }
                _engine.Guard(e.Call, e.Owner, e.Name);
            }
        }
    }

    private static MethodInfo Resolve(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out MethodInfo? m))
                return m;
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(type.Name, name);
            Methods[(type, name)] = m;
            return m;
        }
    }
}
