namespace DisasterDash.Game.Sound;

/// <summary>The characters' voice lines in the store.</summary>
public enum StoreVoiceKind
{
    Hover,
    Select,
    Buy,
}
