using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.World.Items;

/// <summary>The field the magnet power-up puts around the runner: coins that enter it fly to the runner.</summary>
public sealed class Magnet : Component
{
    /// <summary>Seconds a coin takes to fly in.</summary>
    public const float PullSeconds = 0.4f;

    private static readonly List<ParticleSystem> Found = new(4);

    public ParticleSystem? VFX;

    private ParticleSystem[] _effects = [];

    protected override void Start()
    {
        if (VFX is null)
            return;
        Found.Clear();
        VFX.GameObject.GetComponentsInChildren(Found, includeInactive: true);
        _effects = [.. Found];
        Found.Clear();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.GameObject.CompareTag("coin"))
            return;
        foreach (ParticleSystem effect in _effects)
            effect.Play();
        other.Transform.TweenPosition(Transform.Position, PullSeconds);
    }
}
