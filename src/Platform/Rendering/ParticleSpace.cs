namespace DisasterDash.Platform.Rendering;

/// <summary>Where emitted particles live: left behind in the world, or carried along with the emitter.</summary>
public enum ParticleSpace
{
    World,
    Local,
}
