namespace DisasterDash.Platform.Rendering;

/// <summary>
/// An unordered set with O(1) add and remove that may change while it is walked: removal leaves a hole
/// that is closed once no walk is running. Walk with <see cref="End"/> and the indexer, skipping nulls.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private T?[] _items = new T?[32];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    /// <summary>One past the last used index (holes included).</summary>
    public int End => _count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.Slot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        item.Slot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0)
            return;
        _items[slot] = null;
        item.Slot = -1;
        _holes++;
        if (_walking == 0)
            Compact();
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking == 0 && _holes > 0)
            Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            T? item = _items[read];
            if (item is null)
                continue;
            _items[write] = item;
            item.Slot = write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
