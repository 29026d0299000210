using System.Runtime.InteropServices;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>
/// The six scene-transition overlays, in the order of the transition kinds: centre orange, centre
/// purple, side orange, side purple, radial orange, radial purple. Each is drawn when first played (or
/// by <see cref="DrawAsync"/>), so one the game never plays costs nothing.
/// <para>
/// Each scene change plays the overlay chosen a change ahead (<see cref="TakeNext"/>). Headless, the
/// played ones are drawn once and keep their pixels. In a window, where the GPU holds the pictures, only
/// two are held: the one this change plays and the next change's, drawn under this change's cover into
/// two kept strips of pixels and uploaded into the GPU copies of the overlay the last change played, so
/// that a scene change makes nothing new.
/// </para>
/// </summary>
public sealed class TransitionArt : IArtSet, IThreadPoolWorkItem
{
    /// <summary>Overlay frame size: 16:9, stretched over the screen (flat shapes scale up cleanly).</summary>
    public const int FrameWidth = 384;
    public const int FrameHeight = 216;

    /// <summary>Frames in each of the cover and uncover sequences.</summary>
    public const int FrameCount = 8;

    /// <summary>Scene changes play one of the first this many overlays: the radial purple is kept out of the draw.</summary>
    public const int PlayedCount = 5;

    // One drawing at a time: the next change's (on a worker), or a first read's.
    private readonly Lock _drawing = new();
    private OverlayPainter? _painter;
    private StripCanvas? _cover;
    private StripCanvas? _uncover;
    private TransitionOverlay? _playing;

    // Whether a window holds the pictures on the GPU; asked of the textures unless a test says.
    private readonly bool? _onGpu;

    /// <param name="picturesOnGpu">For tests: whether a host holds the pictures (null: whether a window does).</param>
    internal TransitionArt(bool? picturesOnGpu = null)
    {
        _onGpu = picturesOnGpu;
        List<TransitionOverlay> overlays = [];
        List<SpriteGroup> groups = [];
        foreach (OverlayShape shape in Enum.GetValues<OverlayShape>())
        {
            foreach (bool purple in new[] { false, true })
            {
                string name = $"{shape.ToString().ToLowerInvariant()}_{(purple ? "purple" : "orange")}";
                var overlay = new TransitionOverlay(this, overlays.Count, name, shape, purple);
                overlays.Add(overlay);
                groups.Add(new SpriteGroup($"{name} cover", overlay.Cover));
                groups.Add(new SpriteGroup($"{name} uncover", overlay.Uncover));
            }
        }
        Overlays = overlays;
        Groups = groups;
        // The first change of a process has no change before it to choose its overlay.
        Next = overlays[Random.Shared.Next(PlayedCount)];
    }

    /// <summary>All six, indexed like the transition kinds (0 centre orange ... 5 radial purple).</summary>
    public IReadOnlyList<TransitionOverlay> Overlays { get; }

    /// <summary>The overlays scene changes play (the first <see cref="PlayedCount"/>).</summary>
    public IReadOnlyList<TransitionOverlay> Played => [.. Overlays.Take(PlayedCount)];

    /// <summary>
    /// What is drawn ahead of the scene changes: the next change's overlay in a window, every played one
    /// headless (their pixels stay there, so they are drawn once for the whole process).
    /// </summary>
    public IReadOnlyList<TransitionOverlay> Ahead => OnGpu ? [Next] : Played;

    private bool OnGpu => _onGpu ?? Texture.HostHoldsCopies;

    /// <summary>The overlay the next scene change plays.</summary>
    public TransitionOverlay Next { get; private set; }

    public IReadOnlyList<SpriteGroup> Groups { get; }

    /// <summary>
    /// A scene change starts: returns the overlay it plays (the one chosen a change ahead) and makes
    /// overlay <paramref name="following"/> (one of the played ones) the next change's, drawn now off the
    /// main thread if it has no picture. Called on the main thread; makes nothing.
    /// </summary>
    public TransitionOverlay TakeNext(int following)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(following);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(following, PlayedCount);
        TransitionOverlay now = Next;
        lock (_drawing)
        {
            _playing = now;
            Next = Overlays[following];
        }
        // Drawn a change ago; should that drawing not be done yet, the change waits for it.
        now.Draw();
        if (!Next.IsDrawn)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return now;
    }

    /// <summary>Draws the given overlays (the ones drawn ahead when null) in parallel, off the calling thread; drawn ones cost nothing.</summary>
    public Task DrawAsync(IEnumerable<TransitionOverlay>? overlays = null, CancellationToken cancellationToken = default) =>
        Parallel.ForEachAsync(overlays ?? Ahead, new ParallelOptions { CancellationToken = cancellationToken },
            (overlay, _) =>
            {
                overlay.Draw();
                return ValueTask.CompletedTask;
            });

    /// <summary>The overlay of one shape and colour.</summary>
    public TransitionOverlay Get(OverlayShape shape, bool purple) => Overlays[(int)shape * 2 + (purple ? 1 : 0)];

    void IThreadPoolWorkItem.Execute() => Next.Draw();

    /// <summary>Gives <paramref name="overlay"/> its picture when it has none (first read, drawing ahead).</summary>
    internal void Draw(TransitionOverlay overlay)
    {
        if (overlay.IsDrawn)
            return;
        lock (_drawing)
        {
            if (overlay.IsDrawn)
                return;
            if (!OnGpu)
            {
                // Headless, the pixels stay: each overlay has its own, drawn once.
                using var painter = new OverlayPainter(FrameWidth, FrameHeight);
                overlay.CoverStrip.Paint(StripCanvas.DrawOnce(painter, overlay, cover: true));
                overlay.UncoverStrip.Paint(StripCanvas.DrawOnce(painter, overlay, cover: false));
                return;
            }
            _painter ??= new OverlayPainter(FrameWidth, FrameHeight);
            _cover ??= new StripCanvas(overlay.CoverStrip.Width, overlay.CoverStrip.Height);
            _uncover ??= new StripCanvas(overlay.UncoverStrip.Width, overlay.UncoverStrip.Height);
            TransitionOverlay? giving = LetGo(overlay);
            // The strips are free again once the window has uploaded what was drawn into them last; a change
            // that comes before that (it never should) draws into new ones.
            byte[] cover = _cover.IsFree ? _cover.Draw(_painter, overlay, true) : StripCanvas.DrawOnce(_painter, overlay, cover: true);
            byte[] uncover = _uncover.IsFree ? _uncover.Draw(_painter, overlay, false) : StripCanvas.DrawOnce(_painter, overlay, cover: false);
            _cover.Painted(overlay.CoverStrip, cover);
            _uncover.Painted(overlay.UncoverStrip, uncover);
            overlay.CoverStrip.Paint(cover, giving?.CoverStrip);
            overlay.UncoverStrip.Paint(uncover, giving?.UncoverStrip);
        }
    }

    // The overlay whose GPU copies the one drawn now takes: held by the window, and neither playing now
    // nor the next (the last change's). None while fewer than two are held. Indexed: no enumerator is made.
    private TransitionOverlay? LetGo(TransitionOverlay drawn)
    {
        for (int i = 0; i < Overlays.Count; i++)
        {
            TransitionOverlay o = Overlays[i];
            if (o != drawn && o != _playing && o != Next && o.IsOnGpu && !o.CoverStrip.HasPixels && !o.UncoverStrip.HasPixels)
                return o;
        }
        return null;
    }

    /// <summary>A canvas over a strip of pixels that stays pinned for the process, drawn into again and again.</summary>
    private sealed class StripCanvas
    {
        private readonly byte[] _pixels;
        private readonly SKBitmap _bitmap = new();
        private readonly SKCanvas _canvas;
        private Texture? _holder;

        public StripCanvas(int width, int height)
        {
            SKImageInfo info = new(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            _pixels = GC.AllocateUninitializedArray<byte>(info.BytesSize, pinned: true);
            if (!_bitmap.InstallPixels(info, Marshal.UnsafeAddrOfPinnedArrayElement(_pixels, 0), info.RowBytes))
                throw new InvalidOperationException($"could not draw transition strips ({width}x{height})");
            _canvas = new SKCanvas(_bitmap);
        }

        /// <summary>True unless the texture last drawn from these pixels still holds them (not uploaded yet).</summary>
        public bool IsFree => _holder is null || !ReferenceEquals(_holder.Pixels, _pixels);

        public byte[] Draw(OverlayPainter painter, TransitionOverlay overlay, bool cover)
        {
            painter.Strip(_canvas, FrameCount, overlay.Shape, overlay.IsPurple, cover);
            return _pixels;
        }

        public void Painted(Texture texture, byte[] pixels)
        {
            if (ReferenceEquals(pixels, _pixels))
                _holder = texture;
        }

        /// <summary>Draws a strip into pixels of its own, which the texture keeps.</summary>
        public static byte[] DrawOnce(OverlayPainter painter, TransitionOverlay overlay, bool cover)
        {
            Texture strip = cover ? overlay.CoverStrip : overlay.UncoverStrip;
            return SkiaTextures.DrawPixels(strip.Name, strip.Width, strip.Height,
                canvas => painter.Strip(canvas, FrameCount, overlay.Shape, overlay.IsPurple, cover));
        }
    }
}
