namespace DisasterDash.Game.World;

/// <summary>The height band of a ground unit.</summary>
public enum GroundStat
{
    lowerGround = 0,
    normalGround = 1,
    ElevatedGround = 2,
}
