using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.World.Items;

/// <summary>A TNT crate: damages once like every hazard, and fizzes on every touch by the runner.</summary>
public sealed class TNT : Obstacle
{
    public AudioSource? audio;

    protected override void OnTriggerEnter(Collider2D other)
    {
        base.OnTriggerEnter(other);
        if (other.GameObject.CompareTag("Player"))
            ItemSound.Play(audio);
    }
}
