using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.World.Scenery;

/// <summary>
/// One scenery layer: sized to the view when it starts, drawn in its place in the stack, and scrolled
/// left at a speed that grows with its nearness, wrapping every tile width. The backmost layer only
/// sizes itself and stays put: its scroller switches itself off.
/// </summary>
public sealed class Parallex : Component
{
    /// <summary>Position in the stack + 1: the draw order and the scroll multiplier.</summary>
    public int _sortingLayer;

    /// <summary>World width of the layer after sizing: the wrap length.</summary>
    public float tileSizeZ;

    public float _worldScreenHeight;
    public float _worldScreenWidth;

    /// <summary>World position of the layer when it started.</summary>
    public Vector2 startPosition;

    public ParallexSpriteAssigner? parent;

    private SpriteRenderer? _renderer;

    protected override void Start()
    {
        int i = Transform.SiblingIndex;
        _sortingLayer = i + 1;
        if (i == 0)
        {
            resize();
            Enabled = false;
            return;
        }
        parent = Transform.Parent?.GameObject.GetComponent<ParallexSpriteAssigner>();
        resize();
        startPosition = Transform.Position;
    }

    /// <summary>Fits the layer to the view's height (and at least its width) and lines its copy up on the right.</summary>
    public void resize()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer is null)
            return;
        _renderer.SortingOrder = _sortingLayer;
        Camera? camera = Engine.Rendering.MainCamera;
        if (_renderer.Sprite is not { } sprite || camera is null)
            return;
        Vector2 size = sprite.Size;
        _worldScreenHeight = 2f * camera.OrthographicSize;
        _worldScreenWidth = _worldScreenHeight * camera.Aspect;

        Transform.LocalScale *= _worldScreenHeight / size.Y / Transform.LocalScale.Y;
        if (_worldScreenWidth > size.X * Transform.LocalScale.X)
            Transform.LocalScale *= _worldScreenWidth / size.X / Transform.LocalScale.X;

        RectF bounds = _renderer.Bounds;
        tileSizeZ = bounds.Width;
        if (Transform.ChildCount == 0)
            return;
        Transform copy = Transform.GetChild(0);
        if (copy.GameObject.GetComponent<SpriteRenderer>() is { } copyRenderer)
            copyRenderer.SortingOrder = _sortingLayer;
        // For a layer centred on the world origin this is the sprite's width over its height: with
        // one-unit-high pictures the copy stands edge to edge with the layer.
        copy.LocalPosition = new Vector2(bounds.XMax / bounds.YMax, 0f);
    }

    protected override void Update()
    {
        if (parent is null)
            return;
        float offset = Wrap(parent.progress * _sortingLayer, tileSizeZ);
        Transform.Position = new Vector2(startPosition.X - offset, startPosition.Y);
    }

    /// <summary>t wrapped into [0, length) by a floored modulo; 0 when the length is not positive.</summary>
    public static float Wrap(float t, float length)
    {
        if (!(length > 0f))
            return 0f;
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can leave t just below a multiple giving r == length; that is the start of the next tile.
        return r >= length || r < 0f ? 0f : r;
    }
}
