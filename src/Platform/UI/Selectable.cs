using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>
/// Base of the widgets the player operates (buttons, input fields, scrollbars): the interactable
/// switch, hover and press tracking, and the state shown on a target graphic as a tint or a sprite.
/// A widget is usable when it is <see cref="Interactable"/> and no enclosing canvas group forbids it.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    /// <summary>The graphic that shows the state; the first graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>The pointer is over the widget.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>The pointer went down on the widget and has not been released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Takes part in keyboard and gamepad focus; false keeps it out (the run's HUD, whose keys belong to the run).</summary>
    public bool IsNavigable { get; set; } = true;

    /// <summary>Has the keyboard and gamepad focus: shown as highlighted, with a focus ring around it.</summary>
    public bool IsFocused => ReferenceEquals(Engine.Ui.Navigation.Focused, this);

    /// <summary>Lets the focused widget take a move itself (a carousel turning); true when it did.</summary>
    protected internal virtual bool OnNavigate(NavigationDirection direction) => false;

    /// <summary>Enter, Space or the gamepad's A on the focused widget.</summary>
    protected internal virtual void OnSubmit() { }

    public virtual PointerEvents HandledEvents => PointerEvents.Enter | PointerEvents.Exit | PointerEvents.Down | PointerEvents.Up;

    /// <summary>Interactable, and allowed by every enclosing canvas group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        IsPressed = IsInteractable();
        if (IsPressed)
            Engine.Ui.Navigation.FollowPointer(this);
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    /// <summary>Shows the current state on the target graphic; the UI walk calls it before drawing.</summary>
    internal void RefreshVisuals(bool groupsAllow)
    {
        Graphic? target = TargetGraphic;
        if (target is null)
            return;
        bool usable = Interactable && groupsAllow;
        bool highlighted = IsHovered || IsFocused;
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                target.TransitionTint = !usable ? DisabledColor
                    : IsPressed && IsHovered ? PressedColor
                    : highlighted ? HighlightedColor
                    : NormalColor;
                break;
            case SelectableTransition.SpriteSwap when target is Image image:
                image.OverrideSprite = !usable ? DisabledSprite
                    : IsPressed && IsHovered ? PressedSprite
                    : highlighted ? HighlightedSprite
                    : null;
                break;
        }
    }

    protected override void OnDisable()
    {
        IsHovered = IsPressed = false;
        if (_targetGraphic is { } g)
        {
            g.TransitionTint = Color.White;
            if (g is Image image)
                image.OverrideSprite = null;
        }
    }
}
