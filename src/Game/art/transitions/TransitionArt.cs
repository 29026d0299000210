using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>
/// The six scene-transition overlays, in the order of the transition kinds: centre orange, centre
/// purple, side orange, side purple, radial orange, radial purple. Each is drawn when first played (or
/// by <see cref="DrawAsync"/>), so one the game never plays costs nothing.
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

    internal TransitionArt()
    {
        List<TransitionOverlay> overlays = [];
        List<SpriteGroup> groups = [];
        foreach (OverlayShape shape in Enum.GetValues<OverlayShape>())
        {
            foreach (bool purple in new[] { false, true })
            {
                string name = $"{shape.ToString().ToLowerInvariant()}_{(purple ? "purple" : "orange")}";
                OverlayShape s = shape;
                bool p = purple;
                var both = new Lazy<(Sprite[] Cover, Sprite[] Uncover)>(
                    () => (Frames($"transitions/{name}_cover", s, p, true), Frames($"transitions/{name}_uncover", s, p, false)),
                    LazyThreadSafetyMode.ExecutionAndPublication);
                LazyFrames cover = new(FrameCount, () => both.Value.Cover);
                LazyFrames uncover = new(FrameCount, () => both.Value.Uncover);
                overlays.Add(new TransitionOverlay(name, shape, purple, cover, uncover));
                groups.Add(new SpriteGroup($"{name} cover", cover));
                groups.Add(new SpriteGroup($"{name} uncover", uncover));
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

    /// <summary>The overlay of one shape and colour.</summary>
    public TransitionOverlay Get(OverlayShape shape, bool purple) => Overlays[(int)shape * 2 + (purple ? 1 : 0)];

    private static Sprite[] Frames(string name, OverlayShape shape, bool purple, bool cover) =>
        SkiaTextures.DrawFrames(name, FrameWidth, FrameHeight, FrameCount, new Vector2(0.5f, 0.5f),
            (c, i) => OverlayPainter.Frame(c, FrameWidth, FrameHeight, shape, purple, cover, (i + 1) / (float)FrameCount),
            FrameHeight / 10f);
}
