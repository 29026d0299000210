namespace DisasterDash.Platform.UI;

/// <summary>
/// A component that reacts to the pointer. <see cref="HandledEvents"/> says which events it takes; the
/// router walks up from the object under the pointer and delivers each event to every handler on the
/// first object that takes it (so a button inside a scroll view gets the click and the view gets the drag).
/// </summary>
public interface IPointerHandler
{
    PointerEvents HandledEvents { get; }

    void OnPointerEnter(PointerEventData e) { }
    void OnPointerExit(PointerEventData e) { }
    void OnPointerDown(PointerEventData e) { }
    void OnPointerUp(PointerEventData e) { }
    void OnPointerClick(PointerEventData e) { }
    void OnInitializeDrag(PointerEventData e) { }
    void OnBeginDrag(PointerEventData e) { }
    void OnDrag(PointerEventData e) { }
    void OnEndDrag(PointerEventData e) { }
    void OnScroll(PointerEventData e) { }
}
