namespace DisasterDash.Platform.UI;

/// <summary>
/// A pressable widget: <see cref="Click"/> fires when the pointer is pressed and released over it while
/// it is interactable. <see cref="PointerEntered"/> and <see cref="PointerExited"/> fire for an
/// interactable button too (hover sounds).
/// </summary>
// Re-listing IPointerHandler maps its OnPointerClick to the method below rather than the default.
public sealed class Button : Selectable, IPointerHandler
{
    public event Action? Click;

    public event Action? PointerEntered;

    public event Action? PointerExited;

    public override PointerEvents HandledEvents => base.HandledEvents | PointerEvents.Click;

    /// <summary>Clicks the button from code (keyboard shortcuts, bots), as the pointer would.</summary>
    public void Press()
    {
        if (IsInteractable())
            Click?.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Press();

    protected internal override void OnSubmit() => Press();

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        if (IsInteractable())
            PointerEntered?.Invoke();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        if (IsInteractable())
            PointerExited?.Invoke();
    }
}
