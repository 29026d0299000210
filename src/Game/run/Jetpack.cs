using System.Numerics;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Run;

/// <summary>
/// The jetpack pickup: taken on touch, worn on the runner's back, and thrown off when spent. Its slot
/// (the copy the ground unit laid, from the pools) is held back while the jetpack is away, and the
/// jetpack comes home to it, switched off, once it has flown off.
/// </summary>
public sealed class Jetpack : Component
{
    /// <summary>Seconds the spent jetpack flies off before it is gone.</summary>
    public const float FlightSeconds = 1.1f;

    public Vector2 localPos = new(-0.308f, -0.025f);
    public float PropSpeed = 1f;
    public bool enabled = true;
    public GameObject? trail;

    private GameObject? _slot;

    protected override void Awake()
    {
        _slot = Transform.Parent?.GameObject;
        trail = Transform.Find("Trail")?.GameObject;
        if (GameObject.GetComponentInChildren<Animator>(includeInactive: true) is { } animator)
            animator.Speed *= PropSpeed;
        else if (GameObject.GetComponentInChildren<SpriteAnimation>(includeInactive: true) is { } clip)
            clip.Speed *= PropSpeed;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!enabled || !other.GameObject.CompareTag("Player"))
            return;
        Player? runner = other.GetComponentInParent<Player>();
        if (runner is null)
            return;
        trail?.SetActive(true);
        enabled = false;
        // Worn on the runner's back it is part of the runner, not a pickup any more.
        if (GetComponent<Collider2D>() is { } pickupArea)
            pickupArea.Enabled = false;
        if (_slot is not null)
            Engine.Pools.Hold(_slot, GameObject);
        Transform.SetParent(runner.Transform, keepWorld: true);
        Transform.TweenLocalPosition(localPos, 0.2f);
        runner.Jetpack(this);
    }

    /// <summary>Leaves the runner, flying off up and forward, and is gone a moment later.</summary>
    public void endJetpack()
    {
        Log.Info("end jetpack");
        Engine.Tweens.KillAll(Transform);
        Transform.SetParent(null, keepWorld: true);
        Transform.TweenPosition(Transform.Position + new Vector2(10f, 20f), 1f);
        Invoke(nameof(GoHome), FlightSeconds);
    }

    // Gone from the view: back in its slot, switched off, for the slot's next laying (which switches
    // it on as a fresh pickup). A slot that went for good takes the jetpack along.
    private void GoHome()
    {
        if (_slot is null || _slot.IsDestroyed || !Engine.Pools.Made(_slot))
        {
            Destroy(GameObject);
            return;
        }
        GameObject.SetActive(false);
        Transform.SetParent(_slot.Transform, keepWorld: false);
        Engine.Pools.Release(_slot);
    }

    // Laid again: a pickup to be taken, as the template's is.
    protected override void OnReuse(Component template) => enabled = ((Jetpack)template).enabled;
}
