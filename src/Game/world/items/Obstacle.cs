using DisasterDash.Game.Run;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.World.Items;

/// <summary>A hazard: the first touch by the runner sets off its effect and damages the runner; later touches do not, until it is laid again.</summary>
public class Obstacle : Component
{
    public GameObject? boom;
    public bool canDamage = true;

    private bool _armed;

    protected override void Awake() => _armed = canDamage;

    // Laid again from the pools, a hazard that went off is armed again.
    protected override void OnEnable() => canDamage = _armed;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!canDamage || !other.GameObject.CompareTag("Player"))
            return;
        if (boom is not null)
            Engine.Pools.Take(boom, Transform.Position, null);
        canDamage = false;
        other.GetComponentInParent<Player>()?.Damage();
    }
}
