using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.UI;

/// <summary>
/// Exposes the pointer events of its object as C# events, for scene wiring (a carousel's press and
/// release, a hover sound). It takes only the events that have subscribers, so it does not steal the
/// others from widgets further up.
/// </summary>
public sealed class UiEventTrigger : Component, IPointerHandler
{
    public event Action<PointerEventData>? PointerEnter;
    public event Action<PointerEventData>? PointerExit;
    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? PointerUp;
    public event Action<PointerEventData>? PointerClick;
    public event Action<PointerEventData>? BeginDrag;
    public event Action<PointerEventData>? Drag;
    public event Action<PointerEventData>? EndDrag;
    public event Action<PointerEventData>? Scroll;

    public PointerEvents HandledEvents =>
        (PointerEnter is null ? 0 : PointerEvents.Enter)
        | (PointerExit is null ? 0 : PointerEvents.Exit)
        | (PointerDown is null ? 0 : PointerEvents.Down)
        | (PointerUp is null ? 0 : PointerEvents.Up)
        | (PointerClick is null ? 0 : PointerEvents.Click)
        | (BeginDrag is null ? 0 : PointerEvents.BeginDrag)
        | (Drag is null ? 0 : PointerEvents.Drag)
        | (EndDrag is null ? 0 : PointerEvents.EndDrag)
        | (Scroll is null ? 0 : PointerEvents.Scroll);

    public void OnPointerEnter(PointerEventData e) => PointerEnter?.Invoke(e);
    public void OnPointerExit(PointerEventData e) => PointerExit?.Invoke(e);
    public void OnPointerDown(PointerEventData e) => PointerDown?.Invoke(e);
    public void OnPointerUp(PointerEventData e) => PointerUp?.Invoke(e);
    public void OnPointerClick(PointerEventData e) => PointerClick?.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => BeginDrag?.Invoke(e);
    public void OnDrag(PointerEventData e) => Drag?.Invoke(e);
    public void OnEndDrag(PointerEventData e) => EndDrag?.Invoke(e);
    public void OnScroll(PointerEventData e) => Scroll?.Invoke(e);
}
