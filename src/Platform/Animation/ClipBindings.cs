using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Animation;

/// <summary>
/// The bindings one animation component has made, one a clip. Components play a handful of clips, so a
/// short array searched in order beats a dictionary, and forgetting them keeps the storage.
/// </summary>
internal sealed class ClipBindings
{
    private ClipBinding[] _items = new ClipBinding[2];
    private int _count;

    /// <summary>The binding of <paramref name="clip"/> on <paramref name="root"/>, made on first use.</summary>
    public ClipBinding Get(AnimationClip clip, GameObject root)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i].Clip, clip))
                return _items[i];
        }
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        var binding = new ClipBinding(clip, root);
        _items[_count++] = binding;
        return binding;
    }

    /// <summary>Forgets every binding (their targets are found again on next use).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
