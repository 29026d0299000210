using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// Base of everything drawn in the world. While enabled on an active object it is in the engine's
/// draw list, ordered by sorting layer, then <see cref="SortingOrder"/>, then creation order. It builds
/// its own world-space triangles so the host only has to upload them.
/// </summary>
public abstract class Renderer : Component
{
    private static long _nextSequence;
    private string _sortingLayerName = SortingLayers.Default;
    private Material? _material;

    /// <summary>Creation order, the last tie-break of the draw order.</summary>
    internal long Sequence { get; private set; } = Interlocked.Increment(ref _nextSequence);

    /// <summary>True while the renderer sits in the world's sorted array (removal is lazy).</summary>
    [field: KeptInPlace]
    internal bool InSortedArray { get; set; }

    /// <summary>True while enabled on an active object, that is, in the draw list.</summary>
    [field: KeptInPlace]
    internal bool IsRegistered { get; set; }

    /// <summary>The sorting layer by name; see <see cref="SortingLayers"/>.</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value;
            SortingLayerOrder = Engine.Rendering.SortingLayers.OrderOf(value);
        }
    }

    /// <summary>The draw order of <see cref="SortingLayerName"/>, resolved when it is set.</summary>
    public int SortingLayerOrder { get; private set; }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Tint multiplied into the drawn colours (straight alpha).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>This renderer's own texture overrides, created on first use.</summary>
    public Material Material => _material ??= new Material();

    /// <summary>Axis-aligned box around what the renderer draws, in world units.</summary>
    public abstract RectF Bounds { get; }

    /// <summary>Appends this renderer's world-space triangles to <paramref name="sink"/>.</summary>
    public abstract void BuildGeometry(IGeometrySink sink);

    /// <summary>The texture to draw instead of <paramref name="own"/>: the "_MainTex" override if set.</summary>
    protected Texture ResolveTexture(Texture own) => _material?.MainTexture ?? own;

    protected sealed override void OnEnable()
    {
        SortingLayerOrder = Engine.Rendering.SortingLayers.OrderOf(_sortingLayerName);
        Engine.Rendering.Register(this);
        OnRendererEnabled();
    }

    protected sealed override void OnDisable()
    {
        Engine.Rendering.Unregister(this);
        OnRendererDisabled();
    }

    /// <summary>Called after the renderer joined the draw list.</summary>
    protected virtual void OnRendererEnabled() { }

    /// <summary>Called after the renderer left the draw list.</summary>
    protected virtual void OnRendererDisabled() { }

    // Taken again from the pools: drawn in the template's colour (an effect may have faded it).
    protected override void OnReuse(Component template)
    {
        if (template is Renderer source)
            Color = source.Color;
    }

    protected override void OnCloned()
    {
        IsRegistered = false;
        InSortedArray = false;
        Sequence = Interlocked.Increment(ref _nextSequence);
        _material = _material?.Clone();
    }

    /// <summary>The world box around a local rectangle drawn through <paramref name="m"/>.</summary>
    protected static RectF TransformBounds(in Matrix3x2 m, RectF local)
    {
        Vector2 a = Vector2.Transform(local.Min, m);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        Vector2 c = Vector2.Transform(local.Max, m);
        Vector2 d = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    /// <summary>Multiplies two straight-alpha colours channel by channel.</summary>
    protected static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
