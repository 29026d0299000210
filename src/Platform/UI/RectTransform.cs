using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>
/// A UI element's rectangle, placed in its parent's rectangle by anchors (normalised points of the
/// parent: (0,0) bottom-left, (1,1) top-right), a pivot (normalised point of itself), an anchored
/// position (pivot offset from the anchor reference point) and a size delta (size beyond what the
/// anchors span). Units are canvas units, y-up. The object's <see cref="Transform"/> keeps the pivot's
/// local position in step; moving the transform directly (a local-position tween) moves the anchored
/// position with it. Rotation and scale come from the transform, about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The local position this component last wrote; a different value means someone moved the transform.
    private Vector2 _writtenLocal;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            SyncChain();
            return _anchoredPosition;
        }
        set
        {
            SyncChain();
            _anchoredPosition = value;
            SyncChain();
        }
    }

    /// <summary>The rectangle relative to the pivot, in local canvas units (before scale and rotation).</summary>
    public RectF Rect => SyncChain();

    /// <summary>The rectangle's size.</summary>
    public Vector2 Size
    {
        get
        {
            RectF r = SyncChain();
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>The axis-aligned box around the element on the canvas (canvas units, y-up).</summary>
    public RectF CanvasRect
    {
        get
        {
            RectF local = SyncChain();
            return UiGeometry.Bounds(Transform.LocalToWorld, local);
        }
    }

    /// <summary>True when this object carries the root canvas, whose rect is always the whole canvas.</summary>
    public bool IsCanvasRoot => GameObject.GetComponent<Canvas>() is { IsRootCanvas: true };

    /// <summary>Sets anchors, pivot and offsets in one go (a common layout line in scene builders).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        SyncChain();
        (_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta) = (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
        SyncChain();
    }

    /// <summary>Anchors to the parent's corners with no offsets: the element fills its parent.</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Makes the rect <paramref name="size"/> large with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        Vector2 parent = ParentSize();
        SizeDelta = size - parent * (_anchorMax - _anchorMin);
    }

    /// <summary>Converts a canvas point to this element's local space (relative to the pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        SyncChain();
        Matrix3x2.Invert(Transform.LocalToWorld, out Matrix3x2 inverse);
        return Vector2.Transform(canvasPoint, inverse);
    }

    /// <summary>Whether a canvas point falls inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => Rect.Contains(CanvasToLocal(canvasPoint));

    /// <summary>Lays this element out in <paramref name="parentRect"/> (already laid out) and returns its rect.</summary>
    internal RectF LayoutIn(in RectF parentRect)
    {
        if (IsCanvasRoot)
            return LayoutAsRoot();
        Vector2 reference = PivotReference(parentRect);
        Vector2 local = Transform.LocalPosition;
        if (local != _writtenLocal)
            _anchoredPosition = local - reference;
        Vector2 wanted = reference + _anchoredPosition;
        if (wanted != local)
            Transform.LocalPosition = wanted;
        _writtenLocal = wanted;
        Vector2 size = new Vector2(parentRect.Width, parentRect.Height) * (_anchorMax - _anchorMin) + _sizeDelta;
        return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private RectF LayoutAsRoot()
    {
        Vector2 size = Engine.Ui.CanvasSize;
        Vector2 centre = size * 0.5f;
        if (Transform.Position != centre)
            Transform.Position = centre;
        _writtenLocal = Transform.LocalPosition;
        return new RectF(-centre.X, -centre.Y, size.X, size.Y);
    }

    /// <summary>Lays out every ancestor from the top, then this element.</summary>
    private RectF SyncChain()
    {
        RectTransform? parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        RectF parentRect = parent?.SyncChain() ?? default;
        return LayoutIn(parentRect);
    }

    private Vector2 ParentSize()
    {
        RectTransform? parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is null)
            return Vector2.Zero;
        RectF r = parent.SyncChain();
        return new Vector2(r.Width, r.Height);
    }

    private Vector2 PivotReference(in RectF parent)
    {
        var size = new Vector2(parent.Width, parent.Height);
        Vector2 low = parent.Min + size * _anchorMin;
        Vector2 high = parent.Min + size * _anchorMax;
        return low + (high - low) * _pivot;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        SyncChain();
        field = value;
        SyncChain();
    }
}
