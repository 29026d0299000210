using System.Runtime.CompilerServices;
namespace DisasterDash.Game.Sound.Synth;

/// <summary>
/// A phase-accumulating oscillator. Saw and pulse edges are smoothed with PolyBLEP so high notes stay
/// clean instead of aliasing into hiss.
/// </summary>
internal struct Oscillator
{
    private double _phase;

    public Oscillator(double phase) => _phase = phase - Math.Floor(phase);

    /// <summary>Next sample in [-1, 1]; <paramref name="width"/> is the pulse duty cycle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float Next(Waveform shape, double frequency, double sampleRate, double width = 0.5)
    {
        double dt = frequency / sampleRate;
        double p = _phase;
        double value = shape switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Waveform.Saw => 2 * p - 1 - Blep(p, dt),
            _ => Pulse(p, dt, width),
        };
        p += dt;
        _phase = p - Math.Floor(p);
        return (float)value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private static double Pulse(double p, double dt, double width)
    {
        double naive = p < width ? 1 : -1;
        double fall = p - width;
        if (fall < 0)
            fall += 1;
        // Subtracting the duty cycle's DC keeps narrow pulses centred, so notes start and stop without thumps.
        return naive + Blep(p, dt) - Blep(fall, dt) - (2 * width - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
