using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Diagnostics;

/// <summary>
/// Counts the bytes each kind of callback allocates on the main thread (a component type and the
/// callback or timed call), its own bytes only: what it calls that is told apart (a copy's Awake
/// inside a laying) counts for that. What the frame allocates outside every callback (contacts,
/// tweens, drawing, sound) is counted apart. For measurement runs: set it as the engine's
/// <see cref="Engine.CallbackProbe"/> and switch it on.
/// </summary>
public sealed class AllocationSites : ICallbackProbe
{
    private const int MaxDepth = 128;

    private readonly long[] _start = new long[MaxDepth];
    private readonly long[] _inner = new long[MaxDepth];
    private readonly Dictionary<(Type?, string), (long Bytes, int Calls)> _sites = new(512);
    private int _depth;
    private long _topLevel;

    public bool On;

    /// <summary>Bytes allocated inside top-level callbacks since the last call.</summary>
    public long TakeTopLevel()
    {
        long bytes = _topLevel;
        _topLevel = 0;
        return bytes;
    }

    public void Enter()
    {
        if (_depth < MaxDepth)
        {
            _start[_depth] = GC.GetAllocatedBytesForCurrentThread();
            _inner[_depth] = 0;
        }
        _depth++;
    }

    public void Exit(Component? owner, string what)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        _depth--;
        if (_depth >= MaxDepth)
            return;
        long total = now - _start[_depth];
        if (_depth > 0)
            _inner[_depth - 1] += total;
        else
            _topLevel += total;
        long own = total - _inner[_depth];
        if (!On || own <= 0)
            return;
        var key = (owner?.GetType(), what);
        _sites.TryGetValue(key, out var site);
        _sites[key] = (site.Bytes + own, site.Calls + 1);
    }

    /// <summary>The largest sites, one "alloc_site" line each, and the bytes of the frames outside every callback.</summary>
    public IEnumerable<string> Report(int top, long outside) =>
        _sites.OrderByDescending(static p => p.Value.Bytes).Take(top)
            .Select(static p => $"alloc_site {p.Value.Bytes} B in {p.Value.Calls} calls: {p.Key.Item1?.Name ?? "engine"}.{p.Key.Item2}")
            .Append($"alloc_site {outside} B: outside callbacks (contacts, tweens, drawing, sound, the engine's own)");
}
