using DisasterDash.Platform.Core;

namespace DisasterDash.Game.World;

/// <summary>Takes a mid piece of ground away as soon as its right edge has left the view on the left.</summary>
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
        _gone = false;
    }

    // The piece goes back to the pools it came from (and is destroyed if it did not come from them).
    protected override void Update()
    {
        if (_gone || Transform.Position.X + extents >= min)
            return;
        _gone = true;
        Engine.Pools.Park(GameObject);
    }
}
