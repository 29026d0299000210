using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>
/// Base of everything the UI draws (images, labels). A graphic with <see cref="RaycastTarget"/> set
/// catches the pointer where it is drawn, whatever its alpha, so a transparent image can block taps.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hit-test sees this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Tint applied by a button's colour transition, multiplied into <see cref="Color"/>.</summary>
    internal Color TransitionTint { get; set; } = Color.White;

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour's alpha; what fades tween.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected override void Awake() => _ = RectTransform;

    /// <summary>
    /// Draws the graphic into <paramref name="rect"/> (painter space: canvas units, y-down), with every
    /// enclosing group's alpha in <paramref name="alpha"/>.
    /// </summary>
    protected internal abstract void Paint(IUiPainter painter, RectF rect, float alpha);

    /// <summary>The colour to draw with: own colour × transition tint × group alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        Color c = Color, t = TransitionTint;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * alpha);
    }
}
