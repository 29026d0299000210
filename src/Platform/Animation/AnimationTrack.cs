using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Animation;

/// <summary>
/// One keyframed value of a clip: which property of which object (the animated object itself, or a
/// descendant by "a/b" path) follows the curve.
/// </summary>
public sealed class AnimationTrack(AnimationProperty property, AnimationCurve curve, string? path, Action<GameObject, float>? setter)
{
    public AnimationProperty Property { get; } = property;
    public AnimationCurve Curve { get; } = curve;

    /// <summary>Descendant path from the animated object; null for the object itself.</summary>
    public string? Path { get; } = path;

    /// <summary>For <see cref="AnimationProperty.Custom"/>: receives the target object and the value.</summary>
    public Action<GameObject, float>? Setter { get; } = setter;
}
