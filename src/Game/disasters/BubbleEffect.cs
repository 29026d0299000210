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

    protected override void Start() => Invoke(nameof(stopBubbles), emitTime);

    private void stopBubbles()
    {
        GetComponent<ParticleSystem>()?.Stop();
        Destroy(GameObject, fadeTime);
    }
}
