using System.Numerics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Platform.Tweening;

/// <summary>Tweens of UI widgets: slides of anchored positions, fades, fills, anchored shakes and text reveals.</summary>
public static class UiTweens
{
    public static Tween TweenAnchoredPosition(this RectTransform r, Vector2 end, float duration, bool snapping = false) =>
        Make(r, TweenKind.AnchoredPosition, new Vector4(end, 0f, 0f), duration, snapping);

    public static Tween TweenAnchoredX(this RectTransform r, float end, float duration, bool snapping = false) =>
        Make(r, TweenKind.AnchoredX, new Vector4(end, 0f, 0f, 0f), duration, snapping);

    public static Tween TweenAnchoredY(this RectTransform r, float end, float duration, bool snapping = false) =>
        Make(r, TweenKind.AnchoredY, new Vector4(0f, end, 0f, 0f), duration, snapping);

    public static Tween TweenSizeDelta(this RectTransform r, Vector2 end, float duration, bool snapping = false) =>
        Make(r, TweenKind.SizeDelta, new Vector4(end, 0f, 0f), duration, snapping);

    /// <summary>Shakes the anchored position; the arguments are those of <see cref="TransformTweens.ShakePosition(DisasterDash.Platform.Core.Transform, float, float, int, float, bool, bool)"/>.</summary>
    public static Tween ShakeAnchoredPosition(this RectTransform r, float duration, float strength = 100f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        TransformTweens.Shake(r.Engine.Tweens.Create(TweenKind.ShakeAnchoredPosition, r, duration),
            new Vector2(strength, strength), vibrato, randomness, snapping, fadeOut);

    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        Make(image, TweenKind.FillAmount, new Vector4(end, 0f, 0f, 0f), duration, false);

    /// <summary>Fades an image or a label.</summary>
    public static Tween TweenAlpha(this Graphic g, float end, float duration) =>
        Make(g, TweenKind.GraphicAlpha, new Vector4(end, 0f, 0f, 0f), duration, false);

    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        Make(g, TweenKind.GraphicColor, new Vector4(end.R, end.G, end.B, end.A), duration, false);

    /// <summary>Fades a whole group.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Make(group, TweenKind.GroupAlpha, new Vector4(end, 0f, 0f, 0f), duration, false);

    /// <summary>
    /// Changes the label's text to <paramref name="end"/> over <paramref name="duration"/>, revealing it
    /// left to right; the positions not revealed yet show random characters of <paramref name="scramble"/>
    /// (<paramref name="scrambleChars"/> for <see cref="ScrambleMode.Custom"/>), or the old text with
    /// <see cref="ScrambleMode.None"/>. Markup tags are kept whole.
    /// </summary>
    public static Tween TweenText(this UI.Text label, string end, float duration, ScrambleMode scramble = ScrambleMode.None,
        string? scrambleChars = null)
    {
        TweenCore c = label.Engine.Tweens.Create(TweenKind.TextReveal, label, duration);
        (c.EndText, c.Scramble, c.ScrambleChars) = (end ?? "", scramble, scrambleChars);
        return new Tween(c);
    }

    private static Tween Make(DisasterDash.Platform.Core.Component target, TweenKind kind, Vector4 end, float duration, bool snapping)
    {
        TweenCore c = target.Engine.Tweens.Create(kind, target, duration);
        (c.End, c.Snapping) = (end, snapping);
        return new Tween(c);
    }
}
