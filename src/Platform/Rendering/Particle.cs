using System.Numerics;

namespace DisasterDash.Platform.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/> (pooled in an array).</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
}
