using System.Runtime.CompilerServices;
using DisasterDash.Game.Sound.Synth;
using static DisasterDash.Game.Sound.Effects.EffectTools;

namespace DisasterDash.Game.Sound.Effects;

/// <summary>Menu sounds: the button pop and the two whooshes of a scene transition.</summary>
internal static class InterfaceSounds
{
    /// <summary>A short round pop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Button()
    {
        var buffer = Buffer(0.09);
        var osc = new Oscillator(0);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            float click = t < 0.0015f ? 0.3f * (1 - t / 0.0015f) : 0;
            buffer[i] = osc.Next(Waveform.Sine, Sweep(1100, 620, t, 0.03f), Rate) * Perc(t, 0.001f, 0.022f) + click;
        }
        return FadeOut(buffer, 0.01f);
    }

    /// <summary>The screen being covered: air rushing in, rising, with a climbing chip glide.</summary>
    public static float[] Cover() => FadeOut(Whoosh(rising: true));

    /// <summary>The screen opening again: the rush falling away, landing on a soft pop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Uncover()
    {
        var buffer = Whoosh(rising: false);
        var osc = new Oscillator(0);
        int start = (int)(0.42f * Rate);
        for (int i = start; i < buffer.Length; i++)
        {
            float t = Time(i - start);
            buffer[i] += osc.Next(Waveform.Sine, Sweep(500, 260, t, 0.06f), Rate) * Perc(t, 0.002f, 0.05f) * 0.5f;
        }
        return FadeOut(buffer);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Whoosh(bool rising)
    {
        const float duration = 0.75f;
        var buffer = Buffer(duration);
        var noise = new NoiseSource(rising ? 41 : 43);
        var air = new SvFilter(300, 1.4, Rate);
        var glide = new Oscillator(0);
        var tone = new SvFilter(2500, 0.7, Rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            float x = rising ? t : duration - t;
            if (i % 32 == 0)
                air.Tune(Sweep(300, 4200, x, 0.55f), 1.4, Rate);
            air.Process(noise.Next());
            // The cover swells up to its end; the uncover starts loud and dies away.
            float env = rising ? MathF.Pow(Math.Min(1, t / 0.55f), 2) * (t > 0.6f ? (duration - t) / 0.15f : 1)
                               : MathF.Min(1, t / 0.02f) * MathF.Exp(-t / 0.2f);
            float chip = tone.Process(glide.Next(Waveform.Pulse, Sweep(220, 880, x, 0.55f), Rate, 0.25)) * 0.18f;
            buffer[i] = (air.Band + chip) * env;
        }
        return Room(buffer, 0.45f, 0.3f);
    }
}
