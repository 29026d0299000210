using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>
/// One full-screen transition, as two frame sequences (16:9, stretched over the screen): cover goes
/// from the first bite to fully covered (its last frame), uncover from the first opening to fully
/// clear (its last frame is empty). Both are drawn together, the first time either is read or on
/// <see cref="Draw"/>, and let go together (<see cref="Release"/>).
/// </summary>
public sealed class TransitionOverlay
{
    private readonly Func<(Sprite[] Cover, Sprite[] Uncover)> _draw;
    private readonly Lock _gate = new();
    private (Sprite[] Cover, Sprite[] Uncover)? _frames;

    internal TransitionOverlay(string name, OverlayShape shape, bool isPurple, Func<(Sprite[] Cover, Sprite[] Uncover)> draw)
    {
        Name = name;
        Shape = shape;
        IsPurple = isPurple;
        _draw = draw;
        Cover = new LazyFrames(TransitionArt.FrameCount, () => Frames().Cover);
        Uncover = new LazyFrames(TransitionArt.FrameCount, () => Frames().Uncover);
    }

    public string Name { get; }
    public OverlayShape Shape { get; }
    public bool IsPurple { get; }
    public LazyFrames Cover { get; }
    public LazyFrames Uncover { get; }

    /// <summary>True once its frames are drawn (and not let go since).</summary>
    public bool IsDrawn
    {
        get
        {
            lock (_gate)
                return _frames is not null;
        }
    }

    /// <summary>Draws both sequences now (nothing when drawn already).</summary>
    public void Draw()
    {
        Cover.Draw();
        Uncover.Draw();
    }

    /// <summary>
    /// Lets both sequences go once nothing shows them, and tells the host their textures are done with
    /// (it frees their GPU copies); read again, they are drawn again with the same pixels. True when
    /// there was something to let go.
    /// </summary>
    internal bool Release()
    {
        (Sprite[] Cover, Sprite[] Uncover)? drawn;
        lock (_gate)
        {
            drawn = _frames;
            _frames = null;
        }
        Cover.Release();
        Uncover.Release();
        if (drawn is not { } frames)
            return false;
        foreach (Texture texture in frames.Cover.Concat(frames.Uncover).Select(s => s.Texture).Distinct())
            texture.Discard();
        return true;
    }

    private (Sprite[] Cover, Sprite[] Uncover) Frames()
    {
        lock (_gate)
            return _frames ??= _draw();
    }
}
