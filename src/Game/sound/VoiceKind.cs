namespace DisasterDash.Game.Sound;

/// <summary>The runner's voice lines during a run.</summary>
public enum VoiceKind
{
    Hit,
    Jump,
    Death,
}
