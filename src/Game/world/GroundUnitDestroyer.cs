using DisasterDash.Platform.Core;

namespace DisasterDash.Game.World;

/// <summary>Removes a mid piece of ground as soon as its right edge has left the view on the left.</summary>
public sealed class GroundUnitDestroyer : Component
{
    public float min;
    public float extents;

    private bool _gone;

    /// <summary>Takes the view's left edge and the piece's half width.</summary>
    public void init(float CamMin, float maxExtents)
    {
        min = CamMin;
        extents = maxExtents;
    }

    protected override void Update()
    {
        if (_gone || Transform.Position.X + extents >= min)
            return;
        _gone = true;
        Destroy(GameObject);
    }
}
