namespace DisasterDash.Game.Art.Transitions;

/// <summary>How a transition overlay covers the screen: a splash from the centre, a wipe from the side, or a clock sweep.</summary>
public enum OverlayShape
{
    Center,
    Side,
    Radial,
}
