namespace DisasterDash.Platform.Rendering;

/// <summary>
/// A small xorshift generator for visual effects. Effects draw from their own generator so that how
/// many particles a frame emits never shifts the game's seeded random sequence.
/// </summary>
internal struct EffectRandom(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    public float Range(FloatRange range) => range.Lerp(Next());
}
