using System.Numerics;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Run;

/// <summary>The jetpack pickup: taken on touch, worn on the runner's back, and thrown off when spent.</summary>
public sealed class Jetpack : Component
{
    public Vector2 localPos = new(-0.308f, -0.025f);
    public float PropSpeed = 1f;
    public bool enabled = true;
    public GameObject? trail;

    protected override void Awake()
    {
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
        Destroy(GameObject, 1.1f);
    }
}
