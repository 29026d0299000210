/*
 * Renders drum hits straight into a lane of samples. Play picks a drum by MIDI number, scales
 * velocity by that drum's level and calls Kick, Snare or Hat, which mix with += so that
 * overlapping hits add up. Oscillators, noise and filters are created per hit, so no state passes
 * from one to the next. Each drum sets its own length and stops at the lane's end.
 */
using System.Runtime.CompilerServices;
using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Sound.Music;

/// <summary>
/// Synthesized drums: a sine kick with a falling pitch, a noise-and-tone snare and noise hats. Each hit
/// seeds its noise from its position, so renders repeat exactly.
/// </summary>
internal sealed class DrumKit : IInstrument
{
    public float KickLevel { get; init; } = 1f;
    public float SnareLevel { get; init; } = 0.7f;
    public float HatLevel { get; init; } = 0.3f;
    /// <summary>Snare brightness: 0 a soft brush, 1 a bright crack.</summary>
    public float SnareTone { get; init; } = 1f;

    /// <summary>
    /// Covers the longest hit, the open hat at 5 x 0.22 = 1.1 s.
    /// </summary>
    public float Release => 1.2f;

    /// <summary>
    /// The gate is ignored, since a drum rings for its own fixed time. Any number other than kick,
    /// snare or open hat plays a closed hat.
    /// </summary>
    public void Play(float[] lane, int start, int gate, int midi, float velocity, int sampleRate)
    {
        switch (midi)
        {
            case Accompaniment.Kick: Kick(lane, start, velocity * KickLevel, sampleRate); break;
            case Accompaniment.Snare: Snare(lane, start, velocity * SnareLevel, sampleRate); break;
            case Accompaniment.OpenHat: Hat(lane, start, velocity * HatLevel, 0.22f, sampleRate); break;
            default: Hat(lane, start, velocity * HatLevel, 0.04f, sampleRate); break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kick(float[] lane, int start, float gain, int sampleRate)
    {
        int end = Math.Min(lane.Length, start + (int)(0.32 * sampleRate));
        var osc = new Oscillator(0);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)sampleRate;
            // Pitch drops from 158 Hz towards 48: about 99 after 20 ms.
            double frequency = 48 + 110 * Math.Exp(-t * 38);
            float body = osc.Next(Waveform.Sine, frequency, sampleRate) * MathF.Exp(-t * 11);
            float click = t < 0.004f ? (1 - t / 0.004f) * 0.35f : 0;
            // The half-millisecond ramp makes the hit start from zero although the click is
            // strongest at t = 0.
            lane[i] += (body + click) * gain * MathF.Min(1, t * 2000);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Snare(float[] lane, int start, float gain, int sampleRate)
    {
        int end = Math.Min(lane.Length, start + (int)(0.25 * sampleRate));
        // Snare and hat add different offsets to start, so hits on the same sample do not share a
        // seed.
        var noise = new NoiseSource(start + 17);
        var tone = new Oscillator(0);
        // SnareTone moves the filter from 1200 at 0 to 3600 at 1.
        var band = new SvFilter(1200 + 2400 * SnareTone, 0.8, sampleRate);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)sampleRate;
            band.Process(noise.Next());
            // A brighter snare also dies faster: the decay rate goes from 14 to 24 as SnareTone
            // goes from 0 to 1.
            float rattle = (band.Band + band.High * 0.4f * SnareTone) * MathF.Exp(-t * (14 + 10 * SnareTone));
            // Scaling by SnareTone removes the drum's tone at 0, leaving only filtered noise.
            float body = tone.Next(Waveform.Triangle, 185, sampleRate) * MathF.Exp(-t * 30) * 0.6f * SnareTone;
            lane[i] += (rattle + body) * gain * MathF.Min(1, t * 3000);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hat(float[] lane, int start, float gain, float decay, int sampleRate)
    {
        // Five decay times bring the level down to exp(-5), under 1 percent, so the cut is hard to
        // hear. A closed hat lasts 0.2 s.
        int end = Math.Min(lane.Length, start + (int)(decay * 5 * sampleRate));
        var noise = new NoiseSource(start + 91);
        var filter = new SvFilter(7500, 0.9, sampleRate);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)sampleRate;
            filter.Process(noise.Next());
            lane[i] += filter.High * gain * MathF.Exp(-t / decay) * MathF.Min(1, t * 4000);
        }
    }
}
