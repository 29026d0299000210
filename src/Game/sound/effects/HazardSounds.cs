/*
 * Synthesizes five one-shot effects sample by sample and returns each as a float array. Every
 * public method follows the same path: take a buffer, create its own oscillators, noise sources
 * and filters, fill the buffer in one loop, then pass it through FadeOut, in some cases after
 * Room. Oscillators, noise and filters carry state from sample to sample, so the loops must run
 * forward and call them once per step in the same order. Nothing is kept between calls, and the
 * noise seeds are constants. Bubble is a helper that mixes extra tones into the finished splash.
 */
using System.Runtime.CompilerServices;
using DisasterDash.Game.Sound.Synth;
using static DisasterDash.Game.Sound.Effects.EffectTools;

namespace DisasterDash.Game.Sound.Effects;

/// <summary>The sounds of danger and water: TNT, saw, rocket, explosion and splash.</summary>
internal static class HazardSounds
{
    /// <summary>A wooden knock on the crate, then the fuse fizzing and crackling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tnt()
    {
        var buffer = Buffer(0.75);
        var knock = new Oscillator(0);
        var noise = new NoiseSource(11);
        var wood = new SvFilter(650, 1.5, Rate);
        var fizz = new SvFilter(4500, 0.8, Rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            float n = noise.Next();
            wood.Process(n);
            // The knock blends a falling sine with noise rung through the wood filter, whose Band
            // output is read only after Process has taken this sample's noise.
            float thud = (knock.Next(Waveform.Sine, Sweep(190, 110, t, 0.05f), Rate) * 0.8f + wood.Band * 0.6f) * Perc(t, 0.001f, 0.035f);
            fizz.Process(n);
            // This is a second draw from the same generator, so the crackle is independent of n.
            // Removing it would also change the noise heard by both filters.
            float crackle = noise.Next() > 0.93f ? 0.6f : 0.2f;
            // The fuse waits 0.06 s for the knock, and its envelope time is shifted so that it
            // starts from zero there. The filter already runs during the wait.
            float fuse = t < 0.06f ? 0 : fizz.High * crackle * Perc(t - 0.06f, 0.05f, 0.3f);
            buffer[i] = thud + fuse * 0.8f;
        }
        return FadeOut(buffer);
    }

    /// <summary>A metal blade whining up to speed, its teeth chattering at forty a second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Saw()
    {
        var buffer = Buffer(1.0);
        var motor = new Oscillator(0);
        var whine = new Oscillator(0);
        var ring = new SvFilter(2600, 6, Rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            double speed = Sweep(70, 120, t, 0.4f);
            // The chatter swings the level between 0.2 and 1.0 and never reaches silence.
            float teeth = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 40 * t);
            ring.Process(motor.Next(Waveform.Saw, speed, Rate));
            // The whine is locked to 22 times the motor speed, so both rise together; at 120 the
            // whine is at 2640, close to the ring filter's 2600.
            float s = ring.Band * 0.7f + whine.Next(Waveform.Triangle, speed * 22, Rate) * 0.25f;
            // Ramps in over 0.08 s and out over the last quarter second: 0.5 at t = 0.04, 1 in the
            // middle, 0.5 again at t = 0.875. The end point matches the 1.0 buffer length, so
            // change them together.
            float env = MathF.Min(1, t / 0.08f) * (t > 0.75f ? 1 - (t - 0.75f) / 0.25f : 1);
            buffer[i] = s * teeth * env;
        }
        return FadeOut(buffer);
    }

    /// <summary>A rocket going past: a rising whistle over a roaring, opening rush of air.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Rocket()
    {
        var buffer = Buffer(1.4);
        var noise = new NoiseSource(23);
        var rush = new SvFilter(400, 1, Rate);
        var rumble = new SvFilter(140, 0.8, Rate);
        var whistle = new Oscillator(0);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            // Retuning once per 32 samples saves work. The second sweep starts at 3200, where the
            // first one is heading, and counts its time from 0.5 s, so the two legs join.
            if (i % 32 == 0)
                rush.Tune(t < 0.5f ? Sweep(400, 3200, t, 0.5f) : Sweep(3200, 900, t - 0.5f, 0.9f), 1.2, Rate);
            float n = noise.Next();
            rush.Process(n);
            float roar = rumble.Process(n) * 2.5f;
            float tone = whistle.Next(Waveform.Sine, Sweep(600, 1500, t, 0.9f), Rate) * 0.15f;
            float env = Perc(t, 0.35f, 0.45f);
            buffer[i] = (rush.Band * 0.9f + roar + tone) * env;
        }
        return FadeOut(Room(buffer, 0.4f, 0.25f));
    }

    /// <summary>The boom: a sub thump, a roar that darkens as it fades and crackling debris.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Explosion()
    {
        var buffer = Buffer(1.8);
        var noise = new NoiseSource(5);
        var roar = new SvFilter(3000, 0.7, Rate);
        var thump = new Oscillator(0);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            if (i % 32 == 0)
                roar.Tune(Sweep(3200, 140, t, 1.2f), 0.9, Rate);
            float n = noise.Next();
            float body = roar.Process(n) * Perc(t, 0.004f, 0.45f) * 1.4f;
            float sub = thump.Next(Waveform.Sine, Sweep(80, 32, t, 0.4f), Rate) * Perc(t, 0.002f, 0.25f);
            // A grain fires only on the rare samples where n exceeds 0.985. Its level comes from a
            // fresh draw, because n itself would give grains of nearly equal size. The extra draw
            // happens only when a grain fires.
            float debris = t < 0.7f && n > 0.985f ? noise.Next() * Perc(t, 0.05f, 0.2f) : 0;
            buffer[i] = body + sub + debris * 0.7f;
        }
        // Room comes before FadeOut so that the fade also covers what Room adds.
        return FadeOut(Room(buffer, 0.7f, 0.35f), 0.1f);
    }

    /// <summary>A splash into water: a wet burst and a trail of bubbles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Splash()
    {
        var buffer = Buffer(0.9);
        var noise = new NoiseSource(31);
        var water = new SvFilter(1500, 1.2, Rate);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Time(i);
            if (i % 32 == 0)
                water.Tune(Sweep(1800, 500, t, 0.4f), 1.2, Rate);
            water.Process(noise.Next());
            buffer[i] = (water.Band + water.High * 0.3f) * Perc(t, 0.012f, 0.14f);
        }
        // The bubbles are added after the main loop because that loop assigns samples and would
        // overwrite them. Onsets step by 0.06 s plus a random offset, so the last begins by about
        // 0.6 s, and gain falls from 0.25 to about 0.083.
        var pick = new NoiseSource(97);
        for (int b = 0; b < 9; b++)
            Bubble(buffer, 0.08f + b * 0.06f + pick.Range(0, 0.04f), pick.Range(350, 1100), 0.25f * (1 - b / 12f));
        return FadeOut(Room(buffer, 0.35f, 0.2f));
    }

    /// <summary>One bubble: a short sine whose pitch rises as it pops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bubble(float[] buffer, float at, float frequency, float gain)
    {
        // The bubble lasts 0.05 s and is cut at the buffer's end; a start beyond the end adds
        // nothing. The onset must not be negative, since it becomes an array index.
        int start = (int)(at * Rate);
        int end = Math.Min(buffer.Length, start + (int)(0.05f * Rate));
        var osc = new Oscillator(0);
        for (int i = start; i < end; i++)
        {
            float t = Time(i - start);
            // Pitch climbs linearly by up to 30 percent over the bubble, for example from 1000 to
            // nearly 1300.
            buffer[i] += osc.Next(Waveform.Sine, frequency * (1 + 6 * t), Rate) * Perc(t, 0.003f, 0.015f) * gain;
        }
    }
}
