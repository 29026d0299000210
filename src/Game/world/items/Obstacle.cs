using DisasterDash.Game.Run;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.World.Items;

/// <summary>A hazard: the first touch by the runner sets off its effect and damages the runner; later touches do not.</summary>
public class Obstacle : Component
{
    public GameObject? boom;
    public bool canDamage = true;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!canDamage || !other.GameObject.CompareTag("Player"))
            return;
        if (boom is not null)
            Engine.Instantiate(boom, Transform.Position);
        canDamage = false;
        other.GetComponentInParent<Player>()?.Damage();
    }
}
