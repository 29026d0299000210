using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>
/// A bar with a handle whose position is <see cref="Value"/> (0 to 1) and whose length is
/// <see cref="Size"/>. Dragging the handle, or pressing the track, moves the value; a linked scroll
/// view follows it and keeps it up to date as its content moves.
/// </summary>
// Re-listing IPointerHandler maps the drag members to this class.
public sealed class Scrollbar : Selectable, IPointerHandler
{
    private float _value;
    private float _size = 0.2f;
    private float _grabOffset;

    /// <summary>The scroll view this bar drives, and on which axis (0 horizontal, 1 vertical).</summary>
    internal ScrollRect? LinkedScrollRect;
    internal int LinkedAxis;

    /// <summary>The handle; its anchors are set from the value and size.</summary>
    public RectTransform? HandleRect { get; set; }

    public ScrollbarDirection Direction { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _value)
                return;
            _value = v;
            UpdateHandle();
            LinkedScrollRect?.OnScrollbarMoved(LinkedAxis, v);
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Handle length as a fraction of the bar (a view's share of its content).</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateHandle();
        }
    }

    public override PointerEvents HandledEvents =>
        base.HandledEvents | PointerEvents.BeginDrag | PointerEvents.Drag | PointerEvents.EndDrag;

    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>Moves the handle without telling anyone (the linked view uses this).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, 0f, 1f);
        UpdateHandle();
    }

    protected override void Awake() => UpdateHandle();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || HandleRect is null)
            return;
        // Grabbing the handle keeps the grab point under the pointer; pressing the track centres the handle there.
        Vector2 local = HandleRect.CanvasToLocal(e.Position);
        RectF handle = HandleRect.Rect;
        _grabOffset = handle.Contains(local) ? Along(local - handle.Center) : 0f;
        MoveTo(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
            MoveTo(e.Position);
    }

    public void OnEndDrag(PointerEventData e) { }

    private void MoveTo(Vector2 canvasPoint)
    {
        if (HandleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } track)
            return;
        RectF area = track.Rect;
        float length = Axis == 0 ? area.Width : area.Height;
        float free = length * (1f - _size);
        if (free <= 0f)
            return;
        float start = Axis == 0 ? area.X : area.Y;
        float t = (Along(track.CanvasToLocal(canvasPoint)) - _grabOffset - start - length * _size * 0.5f) / free;
        Value = Reversed ? 1f - t : t;
    }

    private float Along(Vector2 v) => Axis == 0 ? v.X : v.Y;

    private void UpdateHandle()
    {
        if (HandleRect is null)
            return;
        float min = _value * (1f - _size);
        if (Reversed)
            min = 1f - _size - min;
        Vector2 anchorMin = Vector2.Zero, anchorMax = Vector2.One;
        if (Axis == 0)
            (anchorMin.X, anchorMax.X) = (min, min + _size);
        else
            (anchorMin.Y, anchorMax.Y) = (min, min + _size);
        HandleRect.AnchorMin = anchorMin;
        HandleRect.AnchorMax = anchorMax;
    }
}
