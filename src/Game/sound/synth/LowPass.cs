using System.Runtime.CompilerServices;

namespace DisasterDash.Game.Sound.Synth;

/// <summary>
/// Two one-pole low-passes in a row: a soft 12 dB-per-octave roll-off without resonance, much cheaper
/// than a full filter for taming the edges of chip waves.
/// </summary>
internal struct LowPass
{
    private float _a, _y1, _y2;

    public LowPass(double cutoff, double sampleRate) : this() => Tune(cutoff, sampleRate);

    public void Tune(double cutoff, double sampleRate) =>
        _a = (float)(1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoff, 10, sampleRate * 0.45) / sampleRate));

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        _y1 += (x - _y1) * _a;
        _y2 += (_y1 - _y2) * _a;
        return _y2;
    }
}
