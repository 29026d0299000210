using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Run;

/// <summary>Puts its object's mesh in front of the run, among the particles.</summary>
public sealed class MeshLayerSetter : Component
{
    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is not { } mesh)
            return;
        mesh.SortingLayerName = "particles";
        mesh.SortingOrder = 55;
    }
}
