using System.Runtime.CompilerServices;
namespace DisasterDash.Game.Sound.Synth;

/// <summary>
/// A state-variable filter (trapezoidal form) giving low-, band- and high-pass at once. It stays stable
/// when its cutoff moves every sample, which sweeps and formants rely on.
/// </summary>
internal struct SvFilter
{
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;

    public SvFilter(double cutoff, double q, double sampleRate) : this() => Tune(cutoff, q, sampleRate);

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    /// <summary>Sets cutoff (Hz) and resonance; keeps the filter's state.</summary>
    public void Tune(double cutoff, double q, double sampleRate)
    {
        double fc = Math.Clamp(cutoff, 10, sampleRate * 0.49);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        double k = 1 / Math.Max(q, 0.05);
        double a1 = 1 / (1 + g * (g + k));
        _a1 = (float)a1;
        _a2 = (float)(g * a1);
        _a3 = (float)(g * g * a1);
        _k = (float)k;
    }

    /// <summary>Filters one sample and returns the low-pass output; the others are in the properties.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
        return v2;
    }
}
