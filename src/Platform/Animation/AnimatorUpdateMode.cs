namespace DisasterDash.Platform.Animation;

/// <summary>Which clock a player follows: game time (stops when paused) or real time (menus that animate during a pause).</summary>
public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}
