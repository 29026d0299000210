using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tweening;

/// <summary>Tweens of a transform: moves, per-axis moves, scale, rotation and position shakes. The transform is the target.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform t, Vector2 end, float duration, bool snapping = false) =>
        Make(t, TweenKind.Position, new Vector4(end, 0f, 0f), duration, snapping);

    public static Tween TweenLocalPosition(this Transform t, Vector2 end, float duration, bool snapping = false) =>
        Make(t, TweenKind.LocalPosition, new Vector4(end, 0f, 0f), duration, snapping);

    /// <summary>Moves the world x only; y stays free for other movers.</summary>
    public static Tween TweenPositionX(this Transform t, float end, float duration, bool snapping = false) =>
        Make(t, TweenKind.PositionX, new Vector4(end, 0f, 0f, 0f), duration, snapping);

    /// <summary>Moves the world y only.</summary>
    public static Tween TweenPositionY(this Transform t, float end, float duration, bool snapping = false) =>
        Make(t, TweenKind.PositionY, new Vector4(0f, end, 0f, 0f), duration, snapping);

    public static Tween TweenLocalPositionX(this Transform t, float end, float duration, bool snapping = false) =>
        Make(t, TweenKind.LocalPositionX, new Vector4(end, 0f, 0f, 0f), duration, snapping);

    public static Tween TweenLocalPositionY(this Transform t, float end, float duration, bool snapping = false) =>
        Make(t, TweenKind.LocalPositionY, new Vector4(0f, end, 0f, 0f), duration, snapping);

    public static Tween TweenLocalScale(this Transform t, Vector2 end, float duration) =>
        Make(t, TweenKind.LocalScale, new Vector4(end, 0f, 0f), duration, false);

    public static Tween TweenLocalScale(this Transform t, float uniform, float duration) =>
        Make(t, TweenKind.LocalScale, new Vector4(uniform, uniform, 0f, 0f), duration, false);

    /// <summary>Turns to a local rotation in degrees (counter-clockwise).</summary>
    public static Tween TweenLocalRotation(this Transform t, float degrees, float duration) =>
        Make(t, TweenKind.LocalRotation, new Vector4(degrees, 0f, 0f, 0f), duration, false);

    /// <summary>
    /// Shakes the world position for <paramref name="duration"/> seconds: <paramref name="vibrato"/>
    /// moves a second of up to <paramref name="strength"/> units, each within ±<paramref name="randomness"/>
    /// degrees of the reverse of the last; with <paramref name="fadeOut"/> they shrink to nothing. Ends where it began.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector2(strength, strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>A shake with its own strength on each axis.</summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(t.GameObject.Engine.Tweens.Create(TweenKind.ShakePosition, t, duration), strength, vibrato, randomness, snapping, fadeOut);

    internal static Tween Shake(TweenCore c, Vector2 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        (c.Strength, c.Vibrato, c.Randomness, c.Snapping, c.FadeOut) = (strength, Math.Max(1, vibrato), randomness, snapping, fadeOut);
        return new Tween(c);
    }

    private static Tween Make(Transform t, TweenKind kind, Vector4 end, float duration, bool snapping)
    {
        TweenCore c = t.GameObject.Engine.Tweens.Create(kind, t, duration);
        (c.End, c.Snapping) = (end, snapping);
        return new Tween(c);
    }
}
