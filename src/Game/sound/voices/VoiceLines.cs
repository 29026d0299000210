/*
 * Holds the voice lines as fixed tables of syllables and picks the table for an event. Run serves
 * the VoiceKind events and Store the StoreVoiceKind ones; both return a set of alternative lines,
 * and one inner array is one whole line. VoicePhase.FromSyllables expands such a line into timed
 * phases, which FormantVoice.Render turns into samples. In a syllable the numbers are vowel
 * seconds, start pitch and end pitch.
 */
using static DisasterDash.Game.Sound.Voices.Vowel;

namespace DisasterDash.Game.Sound.Voices;

/// <summary>
/// What the characters say: wordless grunts, cheers and sighs, four of each kind. Both voices read the
/// same lines; the speaker's profile makes one lower and one higher.
/// </summary>
internal static class VoiceLines
{
    /// <summary>
    /// Consonants add to the vowel's time: "hup!" lasts 0.06 + 0.13 + 0.052 s plus the 0.06 s tail,
    /// about 0.3 s.
    /// </summary>
    private static readonly Syllable[][] Jump =
    [
        [new(Uh, 0.13f, 1.1f, 1.3f) { Onset = Consonant.H, Coda = Consonant.T }],                      // "hup!"
        [new(A, 0.17f, 1.25f, 1.0f) { Onset = Consonant.H }],                                           // "hah!"
        [new(E, 0.16f, 1.15f, 1.35f) { Onset = Consonant.H, GlideTo = I }],                             // "hey!"
        [new(A, 0.16f, 1.3f, 1.12f) { Onset = Consonant.Y }],                                           // "yah!"
    ];

    /// <summary>
    /// Pitch falls in all four, and Strain adds both noise and pitch wobble.
    /// </summary>
    private static readonly Syllable[][] Hit =
    [
        [new(Oo, 0.2f, 1.1f, 0.8f) { GlideTo = U, Coda = Consonant.F, Strain = 0.5f }],                // "oof"
        [new(Uh, 0.24f, 1.0f, 0.78f) { Strain = 0.8f }],                                                // "ugh"
        [new(A, 0.26f, 1.45f, 1.0f) { GlideTo = U, Strain = 0.3f }],                                    // "ow!"
        [new(Ae, 0.22f, 1.3f, 0.9f) { Onset = Consonant.H, Strain = 0.6f }],                            // "agh"
    ];

    /// <summary>
    /// The second syllables start after a short Gap, which stops the voicing so they are heard as
    /// separate.
    /// </summary>
    private static readonly Syllable[][] Death =
    [
        [new(A, 0.9f, 1.55f, 0.7f) { Strain = 0.2f }],                                                  // "aaah..."
        [new(O, 0.95f, 1.35f, 0.75f) { Onset = Consonant.M, GlideTo = U }],                             // "noooo"
        [new(O, 0.28f, 1.2f, 1.45f) { Onset = Consonant.W },
         new(O, 0.6f, 1.35f, 0.7f) { Gap = 0.03f, GlideTo = U }],                                       // "whoa-oh"
        [new(Uh, 0.18f, 1.15f, 1.15f), new(O, 0.55f, 0.95f, 0.72f) { Gap = 0.05f, GlideTo = U }],        // "uh-oh"
    ];

    /// <summary>
    /// "ooh!" needs no Gap: its second syllable starts at 1.45, where the first one ends.
    /// </summary>
    private static readonly Syllable[][] Hover =
    [
        [new(Nasal, 0.3f, 1.0f, 1.3f) { Onset = Consonant.H, Loudness = 0.7f }],                       // "hmm?"
        [new(O, 0.28f, 0.95f, 1.4f) { GlideTo = U }],                                                   // "oh?"
        [new(E, 0.22f, 1.35f, 1.15f) { Onset = Consonant.H, GlideTo = I }],                             // "hey!"
        [new(U, 0.2f, 1.1f, 1.45f) { Onset = Consonant.W }, new(U, 0.22f, 1.45f, 1.2f)],                // "ooh!"
    ];

    /// <summary>
    /// In "okay" the T onset brings its own closure, so that syllable sets no Gap.
    /// </summary>
    private static readonly Syllable[][] Select =
    [
        [new(E, 0.3f, 1.35f, 1.0f) { Onset = Consonant.Y, GlideTo = Ae }],                              // "yeah!"
        [new(A, 0.1f, 1.0f, 1.05f), new(A, 0.26f, 1.35f, 1.0f) { Gap = 0.02f, GlideTo = I, Coda = Consonant.T }], // "a-right!"
        [new(O, 0.14f, 1.1f, 1.1f), new(E, 0.25f, 1.35f, 1.1f) { Onset = Consonant.T, GlideTo = I }],    // "okay"
        [new(E, 0.2f, 1.25f, 1.0f) { Onset = Consonant.Y, Coda = Consonant.S }],                        // "yes!"
    ];

    /// <summary>
    /// The second syllable jumps up in pitch, as from 1.3 to 1.55 in "woo-hoo!"; the renderer
    /// smooths the step.
    /// </summary>
    private static readonly Syllable[][] Buy =
    [
        [new(U, 0.2f, 1.1f, 1.3f) { Onset = Consonant.W }, new(U, 0.36f, 1.55f, 1.75f) { Onset = Consonant.H }], // "woo-hoo!"
        [new(I, 0.12f, 1.3f, 1.3f) { Onset = Consonant.Y }, new(I, 0.3f, 1.65f, 1.5f) { Onset = Consonant.T }], // "yippee!"
        [new(A, 0.14f, 1.1f, 1.1f) { Onset = Consonant.T }, new(A, 0.42f, 1.45f, 1.3f) { Onset = Consonant.D }], // "ta-da!"
        [new(E, 0.45f, 1.3f, 1.6f) { Onset = Consonant.Y, GlideTo = I }],                              // "yay!"
    ];

    /// <summary>
    /// Kinds other than Jump and Hit get the Death lines, so a new kind needs its own arm. The
    /// shared table itself is returned, so callers must only read it.
    /// </summary>
    public static IReadOnlyList<Syllable[]> Run(VoiceKind kind) => kind switch
    {
        VoiceKind.Jump => Jump,
        VoiceKind.Hit => Hit,
        _ => Death,
    };

    /// <summary>
    /// Buy is the fallback here, and this table is shared too.
    /// </summary>
    public static IReadOnlyList<Syllable[]> Store(StoreVoiceKind kind) => kind switch
    {
        StoreVoiceKind.Hover => Hover,
        StoreVoiceKind.Select => Select,
        _ => Buy,
    };
}
