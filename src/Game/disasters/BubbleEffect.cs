using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Disasters;

/// <summary>Bubbles rising from the runner for a while; the effect stops emitting and then removes itself.</summary>
public sealed class BubbleEffect : Component
{
    /// <summary>Seconds the bubbles keep coming.</summary>
    public float emitTime;

    /// <summary>Seconds the last bubbles take to fade before the effect goes.</summary>
    public float fadeTime;

    // On every showing: bubbles taken again from the pools stop and go as fresh ones do.
    protected override void OnEnable() => Invoke(nameof(stopBubbles), emitTime);

    protected override void OnDisable() => CancelInvoke();

    private void stopBubbles()
    {
        GetComponent<ParticleSystem>()?.Stop();
        Invoke(nameof(End), fadeTime);
    }

    // Parked for the next flood when it came from the pools, destroyed otherwise.
    private void End() => Engine.Pools.Park(GameObject);
}
