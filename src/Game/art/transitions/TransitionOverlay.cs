using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>
/// One full-screen transition, as two frame sequences (16:9, stretched over the screen): cover goes
/// from the first bite to fully covered (its last frame), uncover from the first opening to fully
/// clear (its last frame is empty).
/// </summary>
public sealed record TransitionOverlay(string Name, OverlayShape Shape, bool IsPurple, IReadOnlyList<Sprite> Cover, IReadOnlyList<Sprite> Uncover);
