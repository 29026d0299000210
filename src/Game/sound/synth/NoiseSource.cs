using System.Runtime.CompilerServices;
namespace DisasterDash.Game.Sound.Synth;

/// <summary>Seeded white noise (xorshift), so every render of a sound is identical.</summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed) => _state = (uint)seed * 2654435761u | 1u;

    /// <summary>Next sample, uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>Uniform value in [min, max), for small random variations.</summary>
    public float Range(float min, float max) => min + (Next() + 1) * 0.5f * (max - min);
}
