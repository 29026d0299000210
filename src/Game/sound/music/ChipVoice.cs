using System.Runtime.CompilerServices;
using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Sound.Music;

/// <summary>
/// The game's chip voice: one oscillator (optionally doubled by a second, detuned or an interval away),
/// an envelope, delayed vibrato, a quick pitch "blip" at the start and a gentle low-pass.
/// </summary>
internal sealed class ChipVoice : IInstrument
{
    private const int ControlInterval = 16;

    public Waveform Shape { get; init; } = Waveform.Pulse;
    public double Width { get; init; } = 0.25;
    public Adsr Envelope { get; init; } = new(0.004f, 0.12f, 0.6f, 0.08f);
    public double Cutoff { get; init; } = 6000;
    public double VibratoDepth { get; init; }
    public double VibratoRate { get; init; } = 5.5;
    public double VibratoDelay { get; init; } = 0.18;
    /// <summary>Semitones above the note it starts from, falling to the note in a few milliseconds.</summary>
    public double Blip { get; init; }
    public Waveform SecondShape { get; init; } = Waveform.Pulse;
    public double SecondInterval { get; init; }
    public float SecondLevel { get; init; }
    public float Level { get; init; } = 1f;

    public float Release => Envelope.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(float[] lane, int start, int gate, int midi, float velocity, int sampleRate)
    {
        float gateSeconds = gate / (float)sampleRate;
        int length = (int)(Envelope.Length(gateSeconds) * sampleRate);
        int end = Math.Min(lane.Length, start + length);
        double baseFrequency = Pitch.Frequency(midi);
        double secondRatio = Math.Pow(2, SecondInterval / 12);
        var main = new Oscillator(0);
        var second = new Oscillator(0.25);
        var filter = new LowPass(Math.Min(Cutoff, baseFrequency * 24), sampleRate);
        float gain = velocity * Level;
        double frequency = baseFrequency;
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)sampleRate;
            // Pitch moves slowly next to the waveform, so it is worked out once every few samples.
            if ((i - start) % ControlInterval == 0)
                frequency = baseFrequency * Math.Pow(2, Bend(t) / 12);
            float s = main.Next(Shape, frequency, sampleRate, Width);
            if (SecondLevel > 0)
                s += SecondLevel * second.Next(SecondShape, frequency * secondRatio, sampleRate, Width);
            if (Cutoff > 0)
                s = filter.Process(s);
            lane[i] += s * gain * Envelope.Level(t, gateSeconds);
        }
    }

    /// <summary>Pitch offset in semitones at <paramref name="t"/> seconds into the note: the blip and the vibrato.</summary>
    private double Bend(float t)
    {
        double bend = Blip * Math.Exp(-t * 90);
        if (VibratoDepth > 0 && t > VibratoDelay)
        {
            double depth = VibratoDepth * Math.Min(1, (t - VibratoDelay) * 4);
            bend += depth * Math.Sin(2 * Math.PI * VibratoRate * (t - VibratoDelay));
        }
        return bend;
    }
}
