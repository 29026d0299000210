using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.World.Scenery;

/// <summary>The scenery of one map: its layer pictures from the backmost (the still sky) to the nearest.</summary>
public sealed class ParallexGroup
{
    public Sprite[] layers = [];
}
