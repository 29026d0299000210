using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>
/// One full-screen transition, as two frame sequences (16:9, stretched over the screen): cover goes
/// from the first bite to fully covered (its last frame), uncover from the first opening to fully
/// clear (its last frame is empty). Each sequence is one strip texture with a sprite a frame; the
/// textures and sprites are made once and stay, while their picture is drawn the first time either is
/// read or on <see cref="Draw"/>, and in a window may give its place to another overlay's and be drawn again.
/// </summary>
public sealed class TransitionOverlay
{
    private readonly TransitionArt _art;

    internal TransitionOverlay(TransitionArt art, int index, string name, OverlayShape shape, bool purple)
    {
        _art = art;
        Index = index;
        Name = name;
        Shape = shape;
        IsPurple = purple;
        CoverStrip = new Texture($"transitions/{name}_cover", TransitionArt.FrameWidth * TransitionArt.FrameCount, TransitionArt.FrameHeight);
        UncoverStrip = new Texture($"transitions/{name}_uncover", CoverStrip.Width, CoverStrip.Height);
        Sprite[] cover = Cut(CoverStrip), uncover = Cut(UncoverStrip);
        Cover = new LazyFrames(TransitionArt.FrameCount, () => Drawn(cover));
        Uncover = new LazyFrames(TransitionArt.FrameCount, () => Drawn(uncover));
    }

    public string Name { get; }
    public OverlayShape Shape { get; }
    public bool IsPurple { get; }

    /// <summary>Its place among the transition kinds (0 centre orange ... 5 radial purple).</summary>
    public int Index { get; }

    public LazyFrames Cover { get; }
    public LazyFrames Uncover { get; }

    internal Texture CoverStrip { get; }
    internal Texture UncoverStrip { get; }

    /// <summary>True while its frames have a picture: their pixels, or the window's GPU copy of them.</summary>
    public bool IsDrawn => HasPicture(CoverStrip) && HasPicture(UncoverStrip);

    /// <summary>True while the window holds a GPU copy of its frames.</summary>
    internal bool IsOnGpu => CoverStrip.GpuHandle is not null && UncoverStrip.GpuHandle is not null;

    /// <summary>Draws both sequences now (nothing when they have their picture).</summary>
    public void Draw() => _art.Draw(this);

    private IReadOnlyList<Sprite> Drawn(Sprite[] frames)
    {
        Draw();
        return frames;
    }

    private static bool HasPicture(Texture strip) => strip.HasPixels || strip.GpuHandle is not null;

    private static Sprite[] Cut(Texture strip)
    {
        var frames = new Sprite[TransitionArt.FrameCount];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = new Sprite(strip, new RectI(i * TransitionArt.FrameWidth, 0, TransitionArt.FrameWidth, TransitionArt.FrameHeight),
                new Vector2(0.5f, 0.5f), TransitionArt.FrameHeight / 10f, $"{strip.Name}/{i}");
        }
        return frames;
    }
}
