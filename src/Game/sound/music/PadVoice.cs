/*
 * Adds one pad note at a time into a buffer that overlapping notes share. Play sums two saws tuned
 * Detune above and below the MIDI pitch, filters them and shapes them with the envelope.
 * Oscillators and filter are local to each call, so one instance can serve pieces rendered in
 * parallel.
 */
using System.Runtime.CompilerServices;
using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Sound.Music;

/// <summary>A soft pad: two slightly detuned saws under a slowly opening low-pass.</summary>
internal sealed class PadVoice : IInstrument
{
    public Adsr Envelope { get; init; } = new(0.35f, 0.6f, 0.75f, 0.7f);
    public double Detune { get; init; } = 0.12;
    public double Cutoff { get; init; } = 1800;
    public float Level { get; init; } = 1f;

    public float Release => Envelope.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(float[] lane, int start, int gate, int midi, float velocity, int sampleRate)
    {
        float gateSeconds = gate / (float)sampleRate;
        // The release sounds after the gate: with the default envelope a 1 s gate lasts 1.7 s, cut
        // short only where the buffer ends.
        int end = Math.Min(lane.Length, start + (int)(Envelope.Length(gateSeconds) * sampleRate));
        double up = Pitch.Frequency(midi + Detune);
        double down = Pitch.Frequency(midi - Detune);
        var a = new Oscillator(0);
        var b = new Oscillator(0.37);
        var filter = new LowPass(Cutoff, sampleRate);
        float gain = velocity * Level * 0.5f;
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)sampleRate;
            // Retuning costs an exponential, so it happens once per 64 samples; it changes only
            // the coefficient, so the filter's state runs on. The default cutoff climbs from 900
            // to 1800 Hz over 1.5 s.
            if ((i - start) % 64 == 0)
                filter.Tune(Cutoff * (0.5 + 0.5 * Math.Min(1, t / 1.5)), sampleRate);
            float s = a.Next(Waveform.Saw, up, sampleRate) + b.Next(Waveform.Saw, down, sampleRate);
            lane[i] += filter.Process(s) * gain * Envelope.Level(t, gateSeconds);
        }
    }
}
