/*
 * Holds the run tune as text and has Create turn it into a new Song for SongRenderer. The chords
 * feed the arpeggio, bass and pad, while the melody and the drums are built on their own. The
 * parts line up only because the chords, the melody and the bar count all cover 24 bars.
 */
namespace DisasterDash.Game.Sound.Music;

/// <summary>The run's main tune: a quick D-major disco pulse at 140 BPM, 24 bars in three sections.</summary>
internal static class RunTheme
{
    private const string Chords =
        "D A Bm G | D A G A | Bm G D A | Bm G Em A | G A F#m Bm | G A D A";

    /// <summary>
    /// Pattern.Parse throws when a bar does not add up to 16 steps, but it does not check the
    /// number of bars, so a missing bar would slide the rest against the chords. Notes are written
    /// an octave above where they sound, as the lane transposes by -12.
    /// </summary>
    private const string Melody =
        // Section one: the hook, answered a step higher.
        "F#5/2 A5/2 D6/3 C#6/1 D6/2 A5/2 F#5/2 A5/2 | E5/2 A5/2 C#6/3 B5/1 C#6/2 A5/2 E5/2 C#6/2 | " +
        "D6/2 B5/2 F#5/3 A5/1 B5/2 D6/2 F#6/4 | E6/2 D6/2 B5/2 G5/2 B5/4 A5/2 G5/2 | " +
        "F#5/2 A5/2 D6/3 C#6/1 D6/2 A5/2 F#5/2 A5/2 | E6/2 C#6/2 A5/3 B5/1 C#6/2 E6/2 A6/4 | " +
        "G6/2 F#6/2 E6/2 D6/2 B5/2 D6/2 E6/2 G6/2 | E6/4 C#6/4 A5/2 B5/2 C#6/2 E6/2 | " +
        // Section two: long notes over the minor chords.
        "B5/6 A5/2 B5/2 D6/2 F#6/4 | G6/6 F#6/2 E6/2 D6/2 B5/4 | " +
        "A5/6 F#5/2 A5/2 D6/2 F#6/4 | E6/8 C#6/4 A5/4 | " +
        "B5/2 D6/2 F#6/2 B6/2 A6/2 F#6/2 D6/4 | G6/2 B6/2 G6/2 D6/2 E6/2 F#6/2 G6/4 | " +
        "E6/2 G6/2 B6/4 A6/2 G6/2 E6/4 | C#6/4 E6/4 A6/4 G6/2 E6/2 | " +
        // Section three: stabs, then the run home to the hook.
        "D6/2 r/2 D6/2 B5/2 D6/2 G6/2 r/2 G6/2 | E6/2 r/2 E6/2 C#6/2 E6/2 A6/2 r/2 A6/2 | " +
        "F#6/2 E6/2 C#6/2 A5/2 C#6/2 E6/2 F#6/2 A6/2 | B6/4 A6/2 F#6/2 D6/4 B5/4 | " +
        "G5/2 B5/2 D6/2 G6/2 F#6/2 D6/2 B5/2 D6/2 | E6/2 C#6/2 A5/2 E6/2 G6/4 F#6/2 E6/2 | " +
        "F#6/4 D6/2 A5/2 F#5/2 A5/2 D6/4 | C#6/2 B5/2 A5/2 B5/2 C#6/2 E6/2 A5/4 |";

    /// <summary>
    /// One character per sixteenth step. The kicks also drive the ducking of the other lanes: the
    /// dip recovers in 0.2 s, well within the 0.43 s between beats at 140 BPM.
    /// </summary>
    private static readonly DrumGroove Groove = new(
        Kick: "x...x...x...x...",
        Snare: "....x.......x...",
        Hat: "x.o.x.o.x.o.x.o.")
    {
        FillEvery = 8,
        KickFill = "x...x...x...x.x.",
        SnareFill = "....x.......xxxx",
    };

    public static Song Create()
    {
        var chords = ChordSpan.ParseProgression(Chords);
        const int bars = 24;
        // Lane gains set the balance only, since mastering scales the finished loop to Loudness.
        // At a kick, the pad's Duck of 0.6 leaves 0.4 of its level.
        return new Song("main", 140, bars,
        [
            new Lane(Pattern.Parse(Melody), Palette.Lead) { Gain = 0.8f, ReverbSend = 0.15f, EchoSend = 0.2f, Transpose = -12 },
            new Lane(Accompaniment.Arp(chords, ArpStyle.Up16, 74), Palette.Arp) { Gain = 0.4f, Pan = 0.4f, ReverbSend = 0.2f, Duck = 0.3f },
            new Lane(Accompaniment.Bass(chords, BassStyle.Drive), Palette.Bass) { Gain = 0.75f, ReverbSend = 0.02f, Duck = 0.35f },
            new Lane(Accompaniment.Pad(chords), Palette.Pad) { Gain = 0.3f, Pan = -0.4f, ReverbSend = 0.3f, Duck = 0.6f },
            new Lane(Accompaniment.Drums(bars, Groove), Palette.Kit) { Gain = 0.75f, ReverbSend = 0.05f },
        ])
        { ReverbSize = 0.5f, Loudness = 0.18f };
    }
}
