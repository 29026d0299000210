/*
 * Synthesizes the pickup and movement effects, each as a float array built from oscillators,
 * filters and envelopes local to the call. A loop writes the main voice, Bell layers extra notes
 * at given onsets, and Room and FadeOut finish the result where used. Whether a loop assigns or
 * adds decides the order: Bell must follow an assigning loop, but may precede one that adds, as in
 * Heal.
 */
using System.Runtime.CompilerServices;
using DisasterDash.Game.Sound.Synth;
using static DisasterDash.Game.Sound.Effects.EffectTools;

namespace DisasterDash.Game.Sound.Effects;

/// <summary>The cheerful sounds: coin, jump, trampoline, shield and heal, built from the music's chip voices.</summary>
internal static class PickupSounds
{
    /// <summary>Two quick pulse notes a fourth apart, B5 then E6: the classic coin ding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Coin()
    {
        var buffer = Buffer(0.42);
        // One oscillator plays both notes, so its phase carries across the change of frequency
        // instead of restarting.
        var osc = new Oscillator(0);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            bool first = t < 0.065f;
            double frequency = first ? 987.77 : 1318.51;
            // The decay starts from exp(0) = 1 at 0.065 s, matching the flat level of the first
            // note, so the level does not jump at the change.
            float env = first ? 1f : MathF.Exp(-(t - 0.065f) / 0.11f);
            buffer[i] = osc.Next(Waveform.Pulse, frequency, Rate, 0.25) * env * 0.6f;
        }
        // The bell enters with the second note, an octave above it: 2 x 1318.51 = 2637.02.
        Bell(buffer, 0.065f, 2637.02, 0.08f, 0.12f);
        return FadeOut(Room(buffer, 0.3f, 0.25f));
    }

    /// <summary>A square chirp gliding up an octave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Jump()
    {
        var buffer = Buffer(0.22);
        var osc = new Oscillator(0);
        var filter = new SvFilter(3500, 0.7, Rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            // The end points are a ratio of about 2.46 apart, nearly 16 semitones.
            double frequency = Sweep(260, 640, t, 0.16f);
            float s = osc.Next(Waveform.Pulse, frequency, Rate, 0.5);
            buffer[i] = filter.Process(s) * Perc(t, 0.004f, 0.07f) * 0.8f;
        }
        return FadeOut(buffer);
    }

    /// <summary>A springy "boing": a rising tone with a wobble that settles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Trampoline()
    {
        var buffer = Buffer(0.7);
        var tone = new Oscillator(0);
        var body = new Oscillator(0);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            // The wobble is in semitones: a 16 Hz sine whose depth starts at 3.5 and shrinks with
            // time, to about 1.3 at t = 0.2.
            double wobble = 3.5 * Math.Exp(-t * 5) * Math.Sin(2 * Math.PI * 16 * t);
            // Dividing by 12 and raising 2 to the result turns semitones into a frequency ratio;
            // an offset of 3.5 multiplies the pitch by about 1.22.
            double frequency = Sweep(170, 430, t, 0.45f) * Math.Pow(2, wobble / 12);
            // The sine body runs at half the wobbling frequency, so it stays exactly an octave
            // below the main tone.
            float s = tone.Next(Waveform.Triangle, frequency, Rate) + 0.4f * body.Next(Waveform.Sine, frequency * 0.5, Rate);
            buffer[i] = s * Perc(t, 0.005f, 0.22f) * 0.8f;
        }
        return FadeOut(Room(buffer, 0.3f, 0.2f));
    }

    /// <summary>A shimmering C-major sweep up under a humming force field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Shield()
    {
        var buffer = Buffer(1.0);
        var hum = new Oscillator(0);
        // The second saw starts half a cycle away and runs 1 percent sharp, which makes the pair
        // beat: about 2.2 times a second at 220, rising to 4.4 at 440.
        var beat = new Oscillator(0.5);
        var filter = new SvFilter(800, 4, Rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            // The cutoff follows its sweep in steps of 32 samples. The first pass retunes at once,
            // so the constructor's 800 is replaced before any sound is filtered.
            if (i % 32 == 0)
                filter.Tune(Sweep(500, 3500, t, 0.5f), 4, Rate);
            double frequency = Sweep(220, 440, t, 0.5f);
            filter.Process(hum.Next(Waveform.Saw, frequency, Rate) + beat.Next(Waveform.Saw, frequency * 1.01, Rate));
            buffer[i] = filter.Band * Perc(t, 0.12f, 0.25f) * 0.35f;
        }
        // These are C5, E5, G5 and C6, entering at 0.04, 0.09, 0.14 and 0.19 s. They are laid over
        // the hum after its loop has assigned every sample.
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (int n = 0; n < notes.Length; n++)
            Bell(buffer, 0.04f + n * 0.05f, notes[n], 0.3f, 0.22f, Waveform.Triangle);
        return FadeOut(Room(buffer, 0.55f, 0.4f));
    }

    /// <summary>Soft bells climbing a G-major chord, with a breath of sparkle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Heal()
    {
        var buffer = Buffer(1.1);
        double[] notes = [783.99, 987.77, 1174.66, 1567.98];
        // The onsets are 0, 0.075, 0.15 and 0.225 s, so the notes overlap as they ring.
        for (int n = 0; n < notes.Length; n++)
            Bell(buffer, n * 0.075f, notes[n], 0.35f, 0.3f);
        var noise = new NoiseSource(7);
        var air = new SvFilter(6000, 0.7, Rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            air.Process(noise.Next());
            // This must add rather than assign, because the bells are already in the buffer.
            buffer[i] += air.High * Perc(t, 0.2f, 0.25f) * 0.05f;
        }
        return FadeOut(Room(buffer, 0.6f, 0.45f));
    }
}
