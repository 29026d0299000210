using System.Runtime.CompilerServices;
namespace DisasterDash.Game.Sound.Synth;

/// <summary>Attack-decay-sustain-release envelope; times in seconds, sustain as a level in [0, 1].</summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level at <paramref name="t"/> seconds for a note held <paramref name="gate"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float Level(float t, float gate)
    {
        if (t < 0)
            return 0;
        if (t < gate)
            return Held(t);
        float r = t - gate;
        if (r >= Release)
            return 0;
        float x = 1 - r / Release;
        return Held(gate) * x * x;
    }

    /// <summary>Seconds the note sounds in all: the gate plus the release.</summary>
    public float Length(float gate) => gate + Release;

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private float Held(float t)
    {
        if (t < Attack)
            return t / Attack;
        t -= Attack;
        if (t >= Decay)
            return Sustain;
        float x = 1 - t / Decay;
        return Sustain + (1 - Sustain) * x * x;
    }
}
