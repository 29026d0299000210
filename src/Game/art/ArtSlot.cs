namespace DisasterDash.Game.Art;

/// <summary>
/// One art set of the library: drawn on first use, once however many threads ask at the same moment, let
/// go when no scene uses it and drawn again (the same pixels) when next asked for.
/// </summary>
internal sealed class ArtSlot<T>(Func<T> draw) where T : class
{
    private readonly Lock _gate = new();
    private T? _set;
    private long _askedIn = -1;

    /// <summary>The set, drawn now when it is not; marks it asked for in the given scene.</summary>
    public T Get(long scene)
    {
        lock (_gate)
        {
            _set ??= draw();
            _askedIn = Math.Max(_askedIn, scene);
            return _set;
        }
    }

    /// <summary>The set when it is drawn, else null; draws nothing and marks nothing.</summary>
    public T? Drawn
    {
        get
        {
            lock (_gate)
                return _set;
        }
    }

    /// <summary>The set when it was asked for in the given scene (or later), else null.</summary>
    public T? InUse(long scene)
    {
        lock (_gate)
            return _askedIn >= scene ? _set : null;
    }

    /// <summary>Lets the set go when it was last asked for before the given scene; true when it did.</summary>
    public bool ReleaseIfUnusedSince(long scene)
    {
        lock (_gate)
        {
            if (_set is null || _askedIn >= scene)
                return false;
            _set = null;
            return true;
        }
    }
}
