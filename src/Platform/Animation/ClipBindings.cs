using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Animation;

/// <summary>
/// The bindings one animation component has made, one a clip. Components play a handful of clips, so a
/// short array searched in order beats a dictionary. Forgetting them only marks them stale: each finds
/// its targets again, in its own storage, when next used, so a component switched off and on (a pooled
/// object) binds again without allocating.
/// </summary>
internal sealed class ClipBindings
{
    private ClipBinding[] _items = new ClipBinding[2];
    private int _count;
    private int _generation;

    /// <summary>The binding of <paramref name="clip"/> on <paramref name="root"/>, made on first use.</summary>
    public ClipBinding Get(AnimationClip clip, GameObject root)
    {
        for (int i = 0; i < _count; i++)
        {
            ClipBinding known = _items[i];
            if (!ReferenceEquals(known.Clip, clip))
                continue;
            if (known.Generation != _generation)
                known.Rebind(root, _generation);
            return known;
        }
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        var binding = new ClipBinding(clip, root, _generation);
        _items[_count++] = binding;
        return binding;
    }

    /// <summary>Forgets every binding's targets (they are found again on next use).</summary>
    public void Clear() => _generation++;
}
