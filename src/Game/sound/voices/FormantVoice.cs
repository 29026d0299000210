using System.Runtime.CompilerServices;
using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Sound.Voices;

/// <summary>
/// A small source-filter voice. A smooth glottal pulse (with breath noise) runs through four resonant
/// low-pass stages tuned to the formants, which shapes it into a vowel; stops and hisses are filtered
/// noise. Every target is smoothed, so syllables flow into one another like a real voice.
/// </summary>
internal static class FormantVoice
{
    private const int Rate = SoundLibrary.SampleRate;
    private const int TuneEvery = 16;
    private const float PresenceLift = 0.25f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(IReadOnlyList<Syllable> syllables, VoiceProfile voice, int seed)
    {
        var phases = VoicePhase.FromSyllables(syllables, voice.Breath);
        float seconds = 0;
        foreach (var phase in phases)
            seconds += phase.Seconds;
        var output = new float[(int)(seconds * Rate) + 1];

        var noise = new NoiseSource(seed);
        var f1 = new SvFilter(500, 5, Rate);
        var f2 = new SvFilter(1500, 8, Rate);
        var f3 = new SvFilter(2500, 10, Rate);
        var f4 = new SvFilter(3600 * voice.F3Scale, 2, Rate);
        var hiss = new SvFilter(6000, 1.2, Rate);
        var burst = new SvFilter(3200, 0.8, Rate);

        // Smoothed parameters, starting where the first phase begins.
        var first = phases[0];
        float s1 = first.From.F1 * voice.F1Scale, s2 = first.From.F2 * voice.F2Scale, s3 = first.From.F3 * voice.F3Scale;
        float sPitch = first.PitchFrom, sVoice = 0, sBreath = 0, sHiss = 0, sBurst = 0, sStrain = 0;
        float formantRate = Smoothing(0.018f), pitchRate = Smoothing(0.03f), levelRate = Smoothing(0.008f), burstRate = Smoothing(0.002f);

        double glottalPhase = 0, f0 = voice.Pitch * sPitch;
        float lastPulse = 0, wander = 0, voicedTime = 0;
        int i = 0;
        foreach (var phase in phases)
        {
            int length = (int)(phase.Seconds * Rate);
            for (int k = 0; k < length && i < output.Length; k++, i++)
            {
                float x = k / (float)Math.Max(1, length);
                var target = Vowel.Lerp(phase.From, phase.To, x);
                s1 += (target.F1 * voice.F1Scale - s1) * formantRate;
                s2 += (target.F2 * voice.F2Scale - s2) * formantRate;
                s3 += (target.F3 * voice.F3Scale - s3) * formantRate;
                sPitch += (phase.PitchFrom + (phase.PitchTo - phase.PitchFrom) * x - sPitch) * pitchRate;
                sVoice += (phase.Voice - sVoice) * levelRate;
                sBreath += (phase.Breath - sBreath) * levelRate;
                sHiss += (phase.Hiss - sHiss) * levelRate;
                sBurst += (phase.Burst - sBurst) * burstRate;
                sStrain += (phase.Strain - sStrain) * levelRate;

                voicedTime = phase.Voice > 0 ? voicedTime + 1f / Rate : 0;
                wander += (noise.Next() - wander) * 0.002f;
                // Formants and pitch move slowly next to the waveform: worked out every few samples.
                if (i % TuneEvery == 0)
                {
                    f1.Tune(s1, s1 / 80, Rate);
                    f2.Tune(s2, s2 / 100, Rate);
                    f3.Tune(s3, s3 / 150, Rate);
                    float vibrato = voice.VibratoDepth * MathF.Min(1, MathF.Max(0, voicedTime - 0.2f) * 3)
                        * MathF.Sin(2 * MathF.PI * 5.2f * voicedTime);
                    f0 = voice.Pitch * sPitch * (1 + (voice.Jitter + sStrain * 0.05f) * wander * 8) * Math.Pow(2, vibrato / 12);
                }

                float pulse = Glottal(glottalPhase);
                float source = (pulse - lastPulse) * (float)(Rate / f0) * 0.3f;
                lastPulse = pulse;
                glottalPhase += f0 / Rate;
                glottalPhase -= Math.Floor(glottalPhase);

                float n = noise.Next();
                // Strain adds noise gated by the pulse: the rough edge of a grunt.
                float excitation = source * sVoice + n * (sBreath + sStrain * 0.6f * pulse) * 0.5f;
                float tract = f3.Process(f2.Process(f1.Process(excitation)));
                // The fourth stage lifts the presence region instead of cutting above it, which keeps the
                // voice from sounding as if it came through a wall.
                f4.Process(tract);
                float vowel = tract + f4.Band * PresenceLift;
                // Air: a breath of high noise with every sound, as in a real throat, plus the s hiss.
                hiss.Process(n);
                float noises = hiss.High * (sHiss + sVoice * 0.012f + sBreath * 0.1f);
                // The burst filter only runs while a stop is heard.
                if (sBurst > 1e-4f || phase.Burst > 0)
                {
                    burst.Process(n);
                    noises += burst.Band * sBurst;
                }
                output[i] = vowel * 0.15f + noises;
            }
        }
        return output;
    }

    /// <summary>
    /// Glottal pulse: the folds open smoothly over 40% of the period, snap shut over the next 16% and
    /// stay closed. The sudden closing is what excites the formants.
    /// </summary>
    private static float Glottal(double phase)
    {
        const float open = 0.4f, close = 0.16f;
        float p = (float)phase;
        if (p < open)
        {
            float x = p / open;
            return x * x * (3 - 2 * x);
        }
        if (p < open + close)
        {
            float u = (p - open) / close;
            return 1 - u * u;
        }
        return 0;
    }

    private static float Smoothing(float seconds) => 1 - MathF.Exp(-1f / (seconds * Rate));
}
