namespace DisasterDash.Game.Screens;

/// <summary>The six scene-change overlays: a splash from the centre, a wipe from the side or a clock sweep, in orange or purple.</summary>
public enum Transitions
{
    centerOrange,
    centerPurple,
    sideOrange,
    sidePurple,
    radialOrange,
    radialPurple,
}
