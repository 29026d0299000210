using System.Numerics;

namespace DisasterDash.Platform.Core;

/// <summary>
/// The game's one random source, seedable so that a run replays from its seed. Integer draws over
/// (a, b) yield a to b − 1 (a when a = b); float draws yield a value in [a, b].
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) => (_random, Seed) = (new Random(seed), seed);

    public int Seed { get; private set; }

    public void Reseed(int seed) => (_random, Seed) = (new Random(seed), seed);

    // Puts another stream in place and hands back the one it replaces, so that draws made meanwhile
    // (copies woken while the pools warm up) leave the run's own sequence as it was.
    internal Random Swap(Random stream)
    {
        Random replaced = _random;
        _random = stream;
        return replaced;
    }

    /// <summary>a to b − 1 uniformly; a when a = b; when b &lt; a, b + 1 to a.</summary>
    public int Range(int a, int b)
    {
        if (a == b)
            return a;
        return a < b ? _random.Next(a, b) : _random.Next(b + 1, a + 1);
    }

    /// <summary>Uniform in [a, b] (both ends included).</summary>
    public float Range(float a, float b)
    {
        // NextDouble is [0, 1); widen by one ulp-ish step so b itself is reachable.
        double t = _random.NextDouble() * (1.0 + 1e-7);
        return (float)(a + (b - a) * Math.Min(t, 1.0));
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
