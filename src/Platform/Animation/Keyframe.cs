namespace DisasterDash.Platform.Animation;

/// <summary>A curve's value at a time (seconds from the start of its clip).</summary>
public readonly record struct Keyframe(float Time, float Value);
