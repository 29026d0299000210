using DisasterDash.Platform.Core;

namespace DisasterDash.Game.World.Items;

/// <summary>Removes a one-shot effect (an explosion, a puff) once it has played.</summary>
public sealed class DestroyAfter : Component
{
    public float seconds = 1f;

    protected override void Start() => Destroy(GameObject, seconds);
}
