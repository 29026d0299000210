using System.Collections;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art;

/// <summary>
/// Frames whose number is known up front and whose pictures are drawn the first time any of them is read
/// (or <see cref="Draw"/> is called), once, whatever the number of threads reading: art a screen may never
/// show, such as a transition the game has not played yet or a character's menu animations.
/// </summary>
public sealed class LazyFrames : IReadOnlyList<Sprite>
{
    private readonly int _count;
    private readonly Lazy<IReadOnlyList<Sprite>> _frames;

    /// <param name="count">How many frames <paramref name="draw"/> yields.</param>
    /// <param name="draw">Draws the frames; may draw more art than these frames, shared with other lists.</param>
    public LazyFrames(int count, Func<IReadOnlyList<Sprite>> draw)
    {
        _count = count;
        _frames = new Lazy<IReadOnlyList<Sprite>>(() =>
        {
            IReadOnlyList<Sprite> frames = draw();
            if (frames.Count != count)
                throw new InvalidOperationException($"expected {count} frames, drew {frames.Count}");
            return frames;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public int Count => _count;

    /// <summary>True once the frames are drawn.</summary>
    public bool IsDrawn => _frames.IsValueCreated;

    public Sprite this[int index] => _frames.Value[index];

    /// <summary>Draws the frames now (nothing when they are drawn already).</summary>
    public void Draw() => _ = _frames.Value;

    public IEnumerator<Sprite> GetEnumerator() => _frames.Value.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
