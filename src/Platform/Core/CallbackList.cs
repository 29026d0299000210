namespace DisasterDash.Platform.Core;

/// <summary>
/// The components that receive one per-frame callback. Removal leaves a hole that is compacted after the
/// pass, so the list may change while it is walked; components added during a pass wait for the next.
/// </summary>
internal sealed class CallbackList(Func<Component, int> getSlot, Action<Component, int> setSlot)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        setSlot(c, _count);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = getSlot(c);
        if (slot < 0)
            return;
        _items[slot] = null;
        setSlot(c, -1);
        _holes++;
        if (_walking == 0)
            Compact();
    }

    /// <summary>Calls <paramref name="call"/> on each started component present when the pass began.</summary>
    public void Walk(Action<Component> call)
    {
        _walking++;
        int end = _count;
        try
        {
            for (int i = 0; i < end; i++)
            {
                Component? c = _items[i];
                if (c is not null && c.Started)
                    call(c);
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0 && _holes > 0)
            Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Component? c = _items[read];
            if (c is null)
                continue;
            _items[write] = c;
            setSlot(c, write);
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
