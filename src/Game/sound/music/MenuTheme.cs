/*
 * Builds the menu song from text: Create parses the chords once, derives arpeggio, bass and pad
 * from them, adds the written melody and the drum groove, and sets each lane's place in the mix.
 */
namespace DisasterDash.Game.Sound.Music;

/// <summary>The main menu's tune: a sunny C-major bounce at 125 BPM, 16 bars.</summary>
internal static class MenuTheme
{
    /// <summary>
    /// One symbol per bar, 16 in all; the "|" marks are skipped.
    /// </summary>
    private const string Chords = "C G Am F | C G F G | F G Em Am | Dm G C G";

    /// <summary>
    /// Note lengths are in sixteenths, and every bar adds up to 16; keep that when editing, or
    /// later notes slide against the chords.
    /// </summary>
    private const string Melody =
        "E5/2 G5/2 C6/3 B5/1 C6/2 G5/2 E5/4 | D5/2 G5/2 B5/3 A5/1 B5/2 G5/2 D5/4 | " +
        "C5/2 E5/2 A5/3 G5/1 A5/2 E5/2 C6/4 | A5/2 G5/2 F5/2 E5/2 F5/4 r/4 | " +
        "E5/2 G5/2 C6/3 B5/1 C6/2 E6/2 D6/4 | B5/2 D6/2 G5/3 A5/1 B5/4 r/4 | " +
        "A5/2 C6/2 F6/2 E6/2 D6/2 C6/2 A5/4 | B5/4 G5/2 A5/2 B5/2 D6/6 | " +
        "C6/4 A5/2 C6/2 F6/4 E6/4 | D6/4 B5/2 D6/2 G6/8 | " +
        "E6/2 D6/2 B5/4 G5/2 B5/2 E6/4 | C6/2 B5/2 A5/4 E5/4 r/4 | " +
        "F5/2 A5/2 D6/4 C6/2 A5/2 F5/4 | G5/2 B5/2 D6/4 F6/4 D6/4 | " +
        "E6/3 D6/1 C6/4 G5/4 E5/4 | D5/2 E5/2 G5/2 A5/2 B5/4 D6/4 |";

    /// <summary>
    /// Bars 8 and 16 swap in the busier snare line, while the kick, given no fill, carries on.
    /// </summary>
    private static readonly DrumGroove Groove = new(
        Kick: "x.......x.x.....",
        Snare: "....x.......x...",
        Hat: "..x...x...x...o.")
    {
        FillEvery = 8,
        SnareFill = "....x.......xoxx",
    };

    public static Song Create()
    {
        var chords = ChordSpan.ParseProgression(Chords);
        // Sets the length of the drums and the song, so it must match the bars written in Chords
        // and Melody.
        const int bars = 16;
        return new Song("menu", 125, bars,
        [
            new Lane(Pattern.Parse(Melody), Palette.Lead) { Gain = 0.8f, ReverbSend = 0.2f, EchoSend = 0.22f },
            new Lane(Accompaniment.Arp(chords, ArpStyle.Up16, 60), Palette.Arp) { Gain = 0.55f, Pan = -0.35f, ReverbSend = 0.25f },
            new Lane(Accompaniment.Bass(chords, BassStyle.Bounce), Palette.Bass) { Gain = 0.7f, ReverbSend = 0.02f },
            new Lane(Accompaniment.Pad(chords), Palette.Pad) { Gain = 0.35f, Pan = 0.3f, ReverbSend = 0.3f, Duck = 0.5f },
            new Lane(Accompaniment.Drums(bars, Groove), Palette.Kit) { Gain = 0.7f, ReverbSend = 0.06f },
        ])
        { Loudness = 0.17f };
    }
}
