using DisasterDash.Game.Run;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.World.Items;

/// <summary>A trampoline on the ground: a runner landing on it is thrown up; one running into it is not.</summary>
public sealed class Trampoline : Component
{
    /// <summary>The bounce state of the trampoline's animator.</summary>
    public const string BounceState = "trrampoline";

    public AudioSource? audio;

    private Animator? _animator;

    protected override void Awake() => _animator = GetComponentInChildren<Animator>(includeInactive: true);

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Player"))
            return;
        Player? player = other.GetComponentInParent<Player>();
        if (player is null || player.isGrounded)
            return;
        ItemSound.Play(audio);
        // From the start on every bounce, even while the last one is still playing.
        _animator?.Play(BounceState, 0f);
        player.Launch();
    }
}
