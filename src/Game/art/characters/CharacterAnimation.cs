namespace DisasterDash.Game.Art.Characters;

/// <summary>The animations every character has (the two menu ones only for the starters Bob and Orei).</summary>
public enum CharacterAnimation
{
    Idle,
    Run,
    Jump,
    Fall,
    Damage,
    Death,
    Revive,
    MenuIdle,
    MenuDeparture,
}
