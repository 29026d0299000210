using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>
/// The six scene-transition overlays, in the order of the transition kinds: centre orange, centre
/// purple, side orange, side purple, radial orange, radial purple.
/// </summary>
public sealed class TransitionArt : IArtSet
{
    /// <summary>Overlay frame size: 16:9, stretched over the screen (flat shapes scale up cleanly).</summary>
    public const int FrameWidth = 384;
    public const int FrameHeight = 216;

    /// <summary>Frames in each of the cover and uncover sequences.</summary>
    public const int FrameCount = 8;

    internal TransitionArt()
    {
        List<TransitionOverlay> overlays = [];
        List<SpriteGroup> groups = [];
        foreach (OverlayShape shape in Enum.GetValues<OverlayShape>())
        {
            foreach (bool purple in new[] { false, true })
            {
                string name = $"{shape.ToString().ToLowerInvariant()}_{(purple ? "purple" : "orange")}";
                Sprite[] cover = Frames($"transitions/{name}_cover", shape, purple, true);
                Sprite[] uncover = Frames($"transitions/{name}_uncover", shape, purple, false);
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

    public IReadOnlyList<SpriteGroup> Groups { get; }

    /// <summary>The overlay of one shape and colour.</summary>
    public TransitionOverlay Get(OverlayShape shape, bool purple) => Overlays[(int)shape * 2 + (purple ? 1 : 0)];

    private static Sprite[] Frames(string name, OverlayShape shape, bool purple, bool cover) =>
        SkiaTextures.DrawFrames(name, FrameWidth, FrameHeight, FrameCount, new Vector2(0.5f, 0.5f),
            (c, i) => OverlayPainter.Frame(c, FrameWidth, FrameHeight, shape, purple, cover, (i + 1) / (float)FrameCount),
            FrameHeight / 10f);
}
