using DisasterDash.Game.Run;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.World;

/// <summary>
/// The trigger below the ground: the runner falling into it dies by fall; a shattered ground fragment
/// falling into it loses its collider and falls on out of sight.
/// </summary>
public sealed class Deadzone : Component
{
    /// <summary>Collision layer of the fragments a shattered ground piece breaks into.</summary>
    public const int FragmentLayer = 1;

    public GameplayManager? controller;

    private bool _enabledBefore;

    protected override void OnEnable()
    {
        if (_enabledBefore)
            return;
        _enabledBefore = true;
        controller = Engine.Objects.FindWithTag("GameController")?.GetComponent<GameplayManager>();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.CompareTag("Player"))
            controller?.DeathByFall();
        else if (other.GameObject.Layer == FragmentLayer)
            Destroy(other);
    }
}
