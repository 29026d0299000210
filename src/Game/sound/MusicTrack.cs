namespace DisasterDash.Game.Sound;

/// <summary>The five music loops of the game.</summary>
public enum MusicTrack
{
    Menu,
    GetReady,
    Main,
    Pause,
    Death,
}
