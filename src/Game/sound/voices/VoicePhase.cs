/*
 * Turns syllables into a flat list of timed targets for FormantVoice.Render, which sums the
 * Seconds to size its output and then plays the phases in list order. A level left unset is zero,
 * so a phase without levels is a silence in which formants and pitch still move.
 */
namespace DisasterDash.Game.Sound.Voices;

/// <summary>
/// A stretch of a voice line with steady targets: formants and pitch glide from start to end, the
/// voicing, breath, hiss and burst levels hold (the renderer smooths every change).
/// </summary>
internal readonly record struct VoicePhase(float Seconds, Vowel From, Vowel To, float PitchFrom, float PitchTo)
{
    /// <summary>
    /// Level of the glottal pulse; a phase at zero also restarts the delay before vibrato sets in.
    /// </summary>
    public float Voice { get; init; }
    /// <summary>
    /// Noise sent mainly through the formant filters, so it takes on the vowel's colour.
    /// </summary>
    public float Breath { get; init; }
    /// <summary>
    /// High-passed noise that bypasses the formants.
    /// </summary>
    public float Hiss { get; init; }
    /// <summary>
    /// Smoothed faster than the other levels (2 ms against 8 ms), so a 12 ms burst nearly reaches
    /// its target.
    /// </summary>
    public float Burst { get; init; }
    public float Strain { get; init; }

    /// <summary>Breaks syllables into phases: gap, onset consonant, vowel, coda.</summary>
    public static List<VoicePhase> FromSyllables(IReadOnlyList<Syllable> syllables, float breath)
    {
        // At least one syllable is required, as the closing silence reads the last one.
        var phases = new List<VoicePhase>();
        foreach (var s in syllables)
        {
            var end = s.GlideTo ?? s.Vowel;
            float p = s.PitchFrom;
            // The gap already aims at the coming vowel, giving the formants time to get there
            // unheard.
            if (s.Gap > 0)
                phases.Add(new VoicePhase(s.Gap, s.Vowel, s.Vowel, p, p));
            // Onsets come on top of the syllable's Seconds; S and F add nothing here.
            switch (s.Onset)
            {
                case Consonant.H: phases.Add(new VoicePhase(0.06f, s.Vowel, s.Vowel, p, p) { Breath = 0.55f }); break;
                case Consonant.W: phases.Add(new VoicePhase(0.07f, Vowel.U, s.Vowel, p * 0.95f, p) { Voice = 0.55f * s.Loudness }); break;
                case Consonant.Y: phases.Add(new VoicePhase(0.06f, Vowel.I, s.Vowel, p * 0.97f, p) { Voice = 0.6f * s.Loudness }); break;
                case Consonant.M: phases.Add(new VoicePhase(0.08f, Vowel.Nasal, Vowel.Nasal, p * 0.95f, p) { Voice = 0.35f * s.Loudness }); break;
                // The closure has no levels, and that silence is what makes the burst stand out.
                case Consonant.D:
                    phases.Add(new VoicePhase(0.02f, Vowel.Uh, Vowel.Uh, p, p));
                    phases.Add(new VoicePhase(0.012f, Vowel.E, s.Vowel, p, p) { Burst = 0.5f, Voice = 0.2f });
                    break;
                case Consonant.T:
                    phases.Add(new VoicePhase(0.025f, Vowel.Uh, Vowel.Uh, p, p));
                    phases.Add(new VoicePhase(0.012f, Vowel.E, s.Vowel, p, p) { Burst = 0.8f });
                    phases.Add(new VoicePhase(0.035f, s.Vowel, s.Vowel, p, p) { Breath = 0.4f });
                    break;
            }
            // Loudness scales the voicing but not the breath.
            phases.Add(new VoicePhase(s.Seconds, s.Vowel, end, s.PitchFrom, s.PitchTo)
            {
                Voice = s.Loudness,
                Breath = breath,
                Strain = s.Strain,
            });
            float q = s.PitchTo;
            // Codas hold the vowel's final formants and pitch; consonants without a case are
            // silent.
            switch (s.Coda)
            {
                case Consonant.S: phases.Add(new VoicePhase(0.13f, end, end, q, q) { Hiss = 0.3f }); break;
                case Consonant.F: phases.Add(new VoicePhase(0.12f, end, end, q, q) { Breath = 0.3f }); break;
                case Consonant.T:
                    phases.Add(new VoicePhase(0.04f, end, end, q, q));
                    phases.Add(new VoicePhase(0.012f, Vowel.E, Vowel.E, q, q) { Burst = 0.5f });
                    break;
            }
        }
        // A little silence at the end lets the smoothed envelope fall to zero.
        var last = syllables[^1];
        phases.Add(new VoicePhase(0.06f, last.GlideTo ?? last.Vowel, last.GlideTo ?? last.Vowel, last.PitchTo, last.PitchTo));
        return phases;
    }
}
