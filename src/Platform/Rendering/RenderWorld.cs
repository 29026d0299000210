using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// What the host draws: the cameras and every enabled renderer, handed out as one list sorted by
/// sorting layer, order in layer and creation order. It also advances the animators at the end of
/// every frame, after all game code has set their parameters.
/// </summary>
public sealed class RenderWorld
{
    private readonly Engine _engine;
    private readonly SlotList<Camera> _cameras = new();
    private readonly SlotList<IAnimated> _animated = new();
    private Renderer[] _sorted = new Renderer[64];
    private int _sortedCount;
    private int _stale;

    internal RenderWorld(Engine engine)
    {
        _engine = engine;
        // The particles' default dot is made with the world, so that the first particle drawn (inside a
        // frame of play) makes nothing; the host uploads it with the first screen's textures.
        BuiltinTextures.Prepare();
    }

    public SortingLayers SortingLayers { get; } = new();

    /// <summary>Renderers currently in the draw list.</summary>
    public int RendererCount { get; private set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.End; i++)
            {
                Camera? c = _cameras[i];
                if (c is not null && c.GameObject.CompareTag(Camera.MainCameraTag))
                    return c;
            }
            return null;
        }
    }

    /// <summary>
    /// The enabled renderers in draw order (back to front). The span is valid until the next frame
    /// step; sorting is incremental, so a steady scene costs one pass.
    /// </summary>
    public ReadOnlySpan<Renderer> GetDrawList()
    {
        Compact();
        Renderer[] a = _sorted;
        for (int i = 1; i < _sortedCount; i++)
        {
            Renderer item = a[i];
            int j = i - 1;
            while (j >= 0 && Compare(a[j], item) > 0)
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = item;
        }
        return a.AsSpan(0, _sortedCount);
    }

    internal void Register(Renderer r)
    {
        if (r.IsRegistered)
            return;
        r.IsRegistered = true;
        RendererCount++;
        if (r.InSortedArray)
            return; // left in the array by a recent removal
        if (_sortedCount == _sorted.Length)
            Array.Resize(ref _sorted, _sorted.Length * 2);
        _sorted[_sortedCount++] = r;
        r.InSortedArray = true;
    }

    internal void Unregister(Renderer r)
    {
        if (!r.IsRegistered)
            return;
        r.IsRegistered = false;
        RendererCount--;
        _stale++;
    }

    internal void Register(Camera c) => _cameras.Add(c);

    internal void Unregister(Camera c) => _cameras.Remove(c);

    internal void Register(IAnimated a) => _animated.Add(a);

    internal void Unregister(IAnimated a) => _animated.Remove(a);

    /// <summary>End of frame: animators advance; renderers removed this frame leave the sorted array.</summary>
    internal void Update()
    {
        float scaled = _engine.Time.DeltaTime, unscaled = _engine.Time.UnscaledDeltaTime;
        _animated.BeginWalk();
        try
        {
            for (int i = 0; i < _animated.End; i++)
            {
                IAnimated? a = _animated[i];
                if (a is null)
                    continue;
                try
                {
                    a.Advance(scaled, unscaled);
                }
                catch (Exception ex)
                {
                    _engine.ReportException(ex, a as Component, "animation");
                }
            }
        }
        finally
        {
            _animated.EndWalk();
        }
        Compact();
    }

    private void Compact()
    {
        if (_stale == 0)
            return;
        int write = 0;
        for (int read = 0; read < _sortedCount; read++)
        {
            Renderer r = _sorted[read];
            if (r.IsRegistered)
                _sorted[write++] = r;
            else
                r.InSortedArray = false;
        }
        Array.Clear(_sorted, write, _sortedCount - write);
        _sortedCount = write;
        _stale = 0;
    }

    private static int Compare(Renderer a, Renderer b)
    {
        if (a.SortingLayerOrder != b.SortingLayerOrder)
            return a.SortingLayerOrder < b.SortingLayerOrder ? -1 : 1;
        if (a.SortingOrder != b.SortingOrder)
            return a.SortingOrder < b.SortingOrder ? -1 : 1;
        return a.Sequence.CompareTo(b.Sequence);
    }
}
