using DisasterDash.Platform.Core;

namespace DisasterDash.Game.World.Items;

/// <summary>
/// Ends a one-shot effect (an explosion, a puff) once it has played: a copy from the pools is parked
/// for its next showing, any other is destroyed.
/// </summary>
public sealed class DestroyAfter : Component
{
    public float seconds = 1f;

    // On every showing, so that a copy taken again from the pools ends as a fresh one does.
    protected override void OnEnable() => Invoke(nameof(End), seconds);

    protected override void OnDisable() => CancelInvoke(nameof(End));

    private void End() => Engine.Pools.Park(GameObject);
}
