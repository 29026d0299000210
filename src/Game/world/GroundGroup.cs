using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.World;

/// <summary>The three ground sprites of one map: the begin, mid and end pieces of every unit.</summary>
public sealed class GroundGroup
{
    public Sprite? beginning;
    public Sprite? mid;
    public Sprite? end;
}
