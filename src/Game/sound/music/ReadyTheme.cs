namespace DisasterDash.Game.Sound.Music;

/// <summary>
/// The get-ready tune before the run starts: fragments of the run's hook over ticking hats and a
/// half-time beat, in the same key and nearly the same tempo, so the switch to the run feels like a launch.
/// </summary>
internal static class ReadyTheme
{
    private const string Chords = "D D G A | D D G A | Bm G A A";

    private const string Melody =
        "F#5/2 A5/2 D6/4 r/8 | F#5/2 A5/2 D6/2 E6/2 F#6/4 r/4 | " +
        "G5/2 B5/2 D6/4 r/8 | A5/2 C#6/2 E6/2 F#6/2 E6/4 r/4 | " +
        "F#5/2 A5/2 D6/4 r/4 A5/2 D6/2 | F#6/4 E6/2 D6/2 A5/8 | " +
        "B5/2 D6/2 G6/4 F#6/2 E6/2 D6/4 | C#6/4 E6/4 A5/8 | " +
        "D6/4 C#6/4 B5/4 F#5/4 | G5/4 B5/4 D6/4 G6/4 | " +
        "E6/2 E6/2 r/2 E6/2 F#6/2 E6/2 C#6/2 A5/2 | E6/2 F#6/2 G6/2 A6/2 r/8 |";

    private static readonly DrumGroove Groove = new(
        Kick: "x.......x.......",
        Snare: "........x.......",
        Hat: "xoxxxoxxxoxxxoxx")
    {
        FillEvery = 12,
        KickFill = "x.......x.x.x.x.",
        SnareFill = "....x...x.x.xxxx",
    };

    public static Song Create()
    {
        var chords = ChordSpan.ParseProgression(Chords);
        const int bars = 12;
        return new Song("get_ready", 126, bars,
        [
            new Lane(Pattern.Parse(Melody), Palette.Lead) { Gain = 0.75f, ReverbSend = 0.2f, EchoSend = 0.3f, Transpose = -12 },
            new Lane(Accompaniment.Arp(chords, ArpStyle.Up16, 62), Palette.Arp) { Gain = 0.45f, Pan = 0.4f, ReverbSend = 0.25f },
            new Lane(Accompaniment.Bass(chords, BassStyle.Bounce), Palette.Bass) { Gain = 0.75f, ReverbSend = 0.02f },
            new Lane(Accompaniment.Pad(chords), Palette.Pad) { Gain = 0.35f, Pan = -0.4f, ReverbSend = 0.3f, Duck = 0.5f },
            new Lane(Accompaniment.Drums(bars, Groove), Palette.Kit) { Gain = 0.65f, ReverbSend = 0.06f },
        ])
        { Loudness = 0.16f };
    }
}
