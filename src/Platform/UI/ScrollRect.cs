using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> on the enabled
/// axes; released, it coasts (inertia) and, past an edge, springs back (elastic) or stops there
/// (clamped). The mouse wheel scrolls too. <see cref="NormalizedPosition"/> is 0 at the left/bottom
/// end and 1 at the right/top end; setting it, or moving a linked scrollbar, stops any coasting.
/// Runs on unscaled time, so menus scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Component, IPointerHandler
{
    /// <summary>Canvas units per wheel notch at a sensitivity of 1.</summary>
    public const float WheelStep = 60f;

    private Scrollbar? _horizontalBar;
    private Scrollbar? _verticalBar;
    private RectTransform? _viewport;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the spring takes to pull the content back inside.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the coasting speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Content speed in its parent's units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised with the normalised position whenever the content moved in a frame.</summary>
    public event Action<Vector2>? ValueChanged;

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set => Link(ref _horizontalBar, value, 0);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set => Link(ref _verticalBar, value, 1);
    }

    public PointerEvents HandledEvents =>
        PointerEvents.InitializeDrag | PointerEvents.BeginDrag | PointerEvents.Drag | PointerEvents.EndDrag | PointerEvents.Scroll;

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops coasting and springing.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializeDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null)
            return;
        IsDragging = true;
        // From the press, not from where the drag threshold was crossed, so the content stays under the finger.
        _pointerStart = e.PressPosition;
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content is null)
            return;
        Vector2 target = _contentStart + (e.Position - _pointerStart) / ParentScale();
        Vector2 position = Content.AnchoredPosition;
        if (Horizontal)
            position.X = target.X;
        if (Vertical)
            position.Y = target.Y;
        Vector2 offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            Vector2 view = Viewport.Size;
            if (offset.X != 0f)
                position.X -= ScrollGeometry.RubberBand(offset.X, view.X);
            if (offset.Y != 0f)
                position.Y -= ScrollGeometry.RubberBand(offset.Y, view.Y);
        }
        Content.AnchoredPosition = position;
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null)
            return;
        // Wheel away from the player shows what lies above (or, on a horizontal-only view, to the right).
        float step = e.ScrollDelta * WheelStep * ScrollSensitivity;
        Vector2 position = Content.AnchoredPosition;
        if (Vertical)
            position.Y -= step;
        else if (Horizontal)
            position.X -= step;
        if (MovementType == ScrollMovementType.Clamped)
            position += Offset(position - Content.AnchoredPosition);
        Content.AnchoredPosition = position;
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is null)
            return;
        float dt = Time.UnscaledDeltaTime;
        Vector2 position = Content.AnchoredPosition;
        if (dt > 0f && !IsDragging)
            position = Coast(position, dt);
        else if (dt > 0f && Inertia && _hasPrevious)
            Velocity = Vector2.Lerp(Velocity, (position - _previousPosition) / dt, MathF.Min(1f, dt * 10f));
        if (position != Content.AnchoredPosition)
            Content.AnchoredPosition = position;
        UpdateScrollbars();
        if (_hasPrevious && position != _previousPosition)
            ValueChanged?.Invoke(NormalizedPosition);
        _previousPosition = position;
        _hasPrevious = true;
    }

    internal void OnScrollbarMoved(int axis, float value) => SetNormalized(axis, value);

    private Vector2 Coast(Vector2 position, float dt)
    {
        Vector2 offset = Offset(Vector2.Zero);
        Vector2 velocity = Velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical)
                continue;
            float p = ScrollGeometry.Get(position, axis), v = ScrollGeometry.Get(velocity, axis), o = ScrollGeometry.Get(offset, axis);
            if (MovementType == ScrollMovementType.Elastic && o != 0f)
            {
                p = GameMath.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                if (MathF.Abs(v) < 1f)
                    v = 0f;
            }
            else if (Inertia)
            {
                v *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v) < 1f)
                    v = 0f;
                p += v * dt;
            }
            else
            {
                v = 0f;
            }
            ScrollGeometry.Set(ref position, axis, p);
            ScrollGeometry.Set(ref velocity, axis, v);
        }
        Velocity = velocity;
        if (MovementType == ScrollMovementType.Clamped)
            position += Offset(position - Content!.AnchoredPosition);
        return position;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Content is null || MovementType == ScrollMovementType.Unrestricted)
            return Vector2.Zero;
        float scale = ParentScale();
        return ScrollGeometry.Offset(Viewport.CanvasRect, Content.CanvasRect, Content.Pivot, Horizontal, Vertical, delta * scale) / scale;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
            return 0f;
        return ScrollGeometry.Normalized(Viewport.CanvasRect, Content.CanvasRect, axis);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
            return;
        RectF view = Viewport.CanvasRect, content = Content.CanvasRect;
        float range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float contentMin = axis == 0 ? content.X : content.Y, viewMin = axis == 0 ? view.X : view.Y;
        float delta = (viewMin - value * MathF.Max(0f, range)) - contentMin;
        Vector2 velocity = Velocity;
        ScrollGeometry.Set(ref velocity, axis, 0f);
        Velocity = velocity;
        if (MathF.Abs(delta) < 1e-4f)
            return;
        Vector2 position = Content.AnchoredPosition;
        ScrollGeometry.Set(ref position, axis, ScrollGeometry.Get(position, axis) + delta / ParentScale());
        Content.AnchoredPosition = position;
    }

    private void UpdateScrollbars()
    {
        if (Content is null || (_horizontalBar is null && _verticalBar is null))
            return;
        RectF view = Viewport.CanvasRect, content = Content.CanvasRect;
        if (_horizontalBar is { } h)
        {
            h.Size = content.Width > 0f ? MathF.Min(1f, view.Width / content.Width) : 1f;
            h.SetValueWithoutNotify(GetNormalized(0));
        }
        if (_verticalBar is { } v)
        {
            v.Size = content.Height > 0f ? MathF.Min(1f, view.Height / content.Height) : 1f;
            v.SetValueWithoutNotify(GetNormalized(1));
        }
    }

    private void Link(ref Scrollbar? field, Scrollbar? bar, int axis)
    {
        if (field is not null && field.LinkedScrollRect == this)
            field.LinkedScrollRect = null;
        field = bar;
        if (bar is not null)
            (bar.LinkedScrollRect, bar.LinkedAxis) = (this, axis);
    }

    private float ParentScale()
    {
        Transform? parent = Content?.Transform.Parent;
        float s = parent is null ? 1f : MathF.Abs(parent.LossyScale.X);
        return s > 1e-6f ? s : 1f;
    }
}
