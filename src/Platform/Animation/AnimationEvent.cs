using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Animation;

/// <summary>A call made when playback passes <see cref="Time"/> seconds into a clip; it receives the animated object.</summary>
public sealed record AnimationEvent(float Time, Action<GameObject> Callback);
