using System.Runtime.CompilerServices;
using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Sound.Effects;

/// <summary>Small building blocks the effects share: sweeps, percussive envelopes, bell tones and a room.</summary>
internal static class EffectTools
{
    public const int Rate = SoundLibrary.SampleRate;

    public static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

    public static float Time(int i) => i / (float)Rate;

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>.</summary>
    public static double Sweep(double from, double to, float t, float duration) =>
        from * Math.Pow(to / from, Math.Clamp(t / duration, 0, 1));

    /// <summary>Linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Perc(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Adds a struck tone (fundamental plus softer octave and twelfth) that rings out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] buffer, float at, double frequency, float decay, float gain, Waveform shape = Waveform.Sine)
    {
        int start = (int)(at * Rate);
        var a = new Oscillator(0);
        var b = new Oscillator(0.1);
        var c = new Oscillator(0.3);
        for (int i = start; i < buffer.Length; i++)
        {
            float t = Time(i - start);
            float env = Perc(t, 0.002f, decay);
            if (env < 1e-4f && t > 0.01f)
                break;
            float s = a.Next(shape, frequency, Rate, 0.25)
                + 0.35f * b.Next(Waveform.Sine, frequency * 2, Rate)
                + 0.12f * c.Next(Waveform.Sine, frequency * 3, Rate) * MathF.Exp(-t * 12);
            buffer[i] += s * env * gain;
        }
    }

    /// <summary>The sound with a little reverb added, summed back to mono; the buffer keeps its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Room(float[] dry, float size, float wet)
    {
        var left = (float[])dry.Clone();
        var right = (float[])dry.Clone();
        new Reverb(size, 0.5f, Rate).Process(dry, left, right, wet);
        for (int i = 0; i < dry.Length; i++)
            left[i] = 0.5f * (left[i] + right[i]);
        return left;
    }

    /// <summary>Ramps the first <paramref name="seconds"/> up from silence so no sound starts on a step.</summary>
    public static float[] FadeIn(float[] buffer, float seconds = 0.002f)
    {
        int n = Math.Min(buffer.Length, (int)(seconds * Rate));
        for (int k = 0; k < n; k++)
            buffer[k] *= k / (float)n;
        return buffer;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence so no sound ends on a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FadeOut(float[] buffer, float seconds = 0.03f)
    {
        int n = Math.Min(buffer.Length, (int)(seconds * Rate));
        for (int k = 0; k < n; k++)
            buffer[buffer.Length - 1 - k] *= k / (float)n;
        return buffer;
    }
}
