using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>
/// The six scene-transition overlays, in the order of the transition kinds: centre orange, centre
/// purple, side orange, side purple, radial orange, radial purple. Each is drawn when first read (or by
/// <see cref="DrawAsync"/>); scene changes draw only the one the next change plays (<see cref="Next"/>)
/// and let each go once it has played, so about one overlay is held rather than all five.
/// </summary>
public sealed class TransitionArt : IArtSet
{
    /// <summary>Overlay frame size: 16:9, stretched over the screen (flat shapes scale up cleanly).</summary>
    public const int FrameWidth = 384;
    public const int FrameHeight = 216;

    /// <summary>Frames in each of the cover and uncover sequences.</summary>
    public const int FrameCount = 8;

    /// <summary>Scene changes play one of the first this many overlays: the radial purple is kept out of the draw.</summary>
    public const int PlayedCount = 5;

    private readonly Lock _gate = new();
    private int _next;

    /// <param name="first">The overlay the first scene change plays (below <see cref="PlayedCount"/>).</param>
    internal TransitionArt(int first)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(first, PlayedCount);
        _next = first;
        List<TransitionOverlay> overlays = [];
        List<SpriteGroup> groups = [];
        foreach (OverlayShape shape in Enum.GetValues<OverlayShape>())
        {
            foreach (bool purple in new[] { false, true })
            {
                string name = $"{shape.ToString().ToLowerInvariant()}_{(purple ? "purple" : "orange")}";
                OverlayShape s = shape;
                bool p = purple;
                TransitionOverlay overlay = new(name, shape, purple,
                    () => (Frames($"transitions/{name}_cover", s, p, true), Frames($"transitions/{name}_uncover", s, p, false)));
                overlays.Add(overlay);
                groups.Add(new SpriteGroup($"{name} cover", overlay.Cover));
                groups.Add(new SpriteGroup($"{name} uncover", overlay.Uncover));
            }
        }
        Overlays = overlays;
        Groups = groups;
    }

    /// <summary>All six, indexed like the transition kinds (0 centre orange ... 5 radial purple).</summary>
    public IReadOnlyList<TransitionOverlay> Overlays { get; }

    /// <summary>The overlays scene changes play (the first <see cref="PlayedCount"/>).</summary>
    public IReadOnlyList<TransitionOverlay> Played => [.. Overlays.Take(PlayedCount)];

    public IReadOnlyList<SpriteGroup> Groups { get; }

    /// <summary>Draws the given overlays (the played ones when null) in parallel, off the calling thread; drawn ones cost nothing.</summary>
    public Task DrawAsync(IEnumerable<TransitionOverlay>? overlays = null, CancellationToken cancellationToken = default) =>
        Parallel.ForEachAsync(overlays ?? Played, new ParallelOptions { CancellationToken = cancellationToken },
            (overlay, _) =>
            {
                overlay.Draw();
                return ValueTask.CompletedTask;
            });

    /// <summary>
    /// The overlay the next scene change plays. It is chosen a change ahead, so that it alone needs drawing
    /// before that change starts; the others are drawn only when chosen.
    /// </summary>
    public TransitionOverlay Next
    {
        get
        {
            lock (_gate)
                return Overlays[_next];
        }
    }

    /// <summary>Index of <see cref="Next"/> among <see cref="Overlays"/>.</summary>
    public int NextIndex
    {
        get
        {
            lock (_gate)
                return _next;
        }
    }

    /// <summary>
    /// A scene change starts: returns the index of the overlay it plays (the one chosen ahead) and makes
    /// overlay <paramref name="following"/> (below <see cref="PlayedCount"/>) the next change's.
    /// </summary>
    public int TakeNext(int following)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(following);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(following, PlayedCount);
        lock (_gate)
        {
            int now = _next;
            _next = following;
            return now;
        }
    }

    /// <summary>
    /// A change's overlay has played out: its frames go (and their GPU copies) unless the next change
    /// plays it too. True when frames were let go.
    /// </summary>
    public bool LetGo(int index)
    {
        lock (_gate)
        {
            if (index == _next)
                return false;
        }
        return Overlays[index].Release();
    }

    /// <summary>The overlay of one shape and colour.</summary>
    public TransitionOverlay Get(OverlayShape shape, bool purple) => Overlays[(int)shape * 2 + (purple ? 1 : 0)];

    private static Sprite[] Frames(string name, OverlayShape shape, bool purple, bool cover) =>
        SkiaTextures.DrawFrames(name, FrameWidth, FrameHeight, FrameCount, new Vector2(0.5f, 0.5f),
            (c, i) => OverlayPainter.Frame(c, FrameWidth, FrameHeight, shape, purple, cover, (i + 1) / (float)FrameCount),
            FrameHeight / 10f);
}
