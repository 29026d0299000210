namespace DisasterDash.Platform.UI;

/// <summary>How a widget shows its normal, highlighted, pressed and disabled states on its target graphic.</summary>
public enum SelectableTransition
{
    None,
    ColorTint,
    SpriteSwap,
}
