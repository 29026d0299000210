using System.Collections;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art;

/// <summary>
/// Frames whose number is known up front and whose pictures are drawn the first time any of them is read
/// (or <see cref="Draw"/> is called), once, whatever the number of threads reading: art a screen may never
/// show, such as a transition the game has not played yet or a character's menu animations. Art that is
/// let go (<see cref="Release"/>) is drawn again, with the same pixels, when next read.
/// </summary>
public sealed class LazyFrames : IReadOnlyList<Sprite>
{
    private readonly int _count;
    private readonly Func<IReadOnlyList<Sprite>> _draw;
    private readonly Lock _gate = new();
    private volatile IReadOnlyList<Sprite>? _frames;

    /// <param name="count">How many frames <paramref name="draw"/> yields.</param>
    /// <param name="draw">Draws the frames; may draw more art than these frames, shared with other lists.</param>
    public LazyFrames(int count, Func<IReadOnlyList<Sprite>> draw)
    {
        _count = count;
        _draw = draw;
    }

    public int Count => _count;

    /// <summary>True once the frames are drawn (and not let go since).</summary>
    public bool IsDrawn => _frames is not null;

    public Sprite this[int index] => Frames[index];

    /// <summary>Draws the frames now (nothing when they are drawn already).</summary>
    public void Draw() => _ = Frames;

    /// <summary>Forgets the frames; the next read draws them again.</summary>
    public void Release()
    {
        lock (_gate)
            _frames = null;
    }

    public IEnumerator<Sprite> GetEnumerator() => Frames.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private IReadOnlyList<Sprite> Frames => _frames ?? DrawOnce();

    private IReadOnlyList<Sprite> DrawOnce()
    {
        lock (_gate)
        {
            if (_frames is { } drawn)
                return drawn;
            IReadOnlyList<Sprite> frames = _draw();
            if (frames.Count != _count)
                throw new InvalidOperationException($"expected {_count} frames, drew {frames.Count}");
            _frames = frames;
            return frames;
        }
    }
}
