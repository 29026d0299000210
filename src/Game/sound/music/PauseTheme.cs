/*
 * Holds the pause tune as text and has Create parse it into a new Song, with melody, arpeggio,
 * bass, pad and drums as separate lanes over one shared chord progression.
 */
namespace DisasterDash.Game.Sound.Music;

/// <summary>The pause tune: slow seventh chords in F at 90 BPM with a bell arpeggio and a soft lead, 8 bars.</summary>
internal static class PauseTheme
{
    /// <summary>
    /// Eight space-separated entries for the eight bars; here "|" groups four of them, whereas in
    /// Melody it closes each bar.
    /// </summary>
    private const string Chords = "Fmaj7 Em7 Dm7 Cmaj7 | Bbmaj7 Am7 Gm7 Csus4,C";

    private const string Melody =
        "A5/6 G5/2 E5/8 | G5/4 B5/4 D6/8 | F5/6 E5/2 C5/8 | E5/4 G5/4 B5/8 | " +
        "D6/6 C6/2 A5/8 | C6/4 E6/4 A5/8 | Bb5/6 A5/2 F5/8 | G5/4 F5/4 E5/8 |";

    private static readonly DrumGroove Groove = new(
        Kick: "x...............",
        Snare: "................",
        Hat: "..x...x...x...x.");

    public static Song Create()
    {
        var chords = ChordSpan.ParseProgression(Chords);
        const int bars = 8;
        // A step lasts 60 / (90 × 4) = 1/6 s, so the loop's 128 steps take about 21.3 s and the
        // six-step echo repeats after one second.
        return new Song("pause", 90, bars,
        [
            new Lane(Pattern.Parse(Melody), Palette.SoftLead) { Gain = 0.7f, ReverbSend = 0.35f, EchoSend = 0.25f, Transpose = -12, Legato = 0.95f },
            new Lane(Accompaniment.Arp(chords, ArpStyle.UpDown8, 65), Palette.Bell) { Gain = 0.45f, Pan = 0.35f, ReverbSend = 0.35f },
            new Lane(Accompaniment.Bass(chords, BassStyle.Held), Palette.SoftBass) { Gain = 0.7f, ReverbSend = 0.05f },
            new Lane(Accompaniment.Pad(chords, 53), Palette.Pad) { Gain = 0.45f, Pan = -0.3f, ReverbSend = 0.4f },
            new Lane(Accompaniment.Drums(bars, Groove), Palette.SoftKit) { Gain = 0.6f, ReverbSend = 0.1f },
        ])
        { ReverbSize = 0.75f, EchoSteps = 6, Loudness = 0.13f };
    }
}
