namespace DisasterDash.Game.Sound.Music;

/// <summary>
/// The game-over tune: the same instruments turned sombre, A minor at 75 BPM over a dark pad, ending each
/// pass on the dominant so the loop keeps pulling back to its start.
/// </summary>
internal static class DeathTheme
{
    private const string Chords = "Am F C G | Am Dm Esus4,E E";

    private const string Melody =
        "E5/6 D5/2 C5/4 B4/4 | A4/8 C5/4 F5/4 | E5/6 D5/2 E5/4 G5/4 | D5/12 r/4 | " +
        "C5/6 B4/2 A4/4 E5/4 | F5/8 E5/4 D5/4 | B4/6 C5/2 D5/4 G#4/4 | B4/12 r/4 |";

    private static readonly DrumGroove Groove = new(
        Kick: "x.......x.......",
        Snare: "........o.......",
        Hat: "................");

    public static Song Create()
    {
        var chords = ChordSpan.ParseProgression(Chords);
        const int bars = 8;
        return new Song("death", 75, bars,
        [
            new Lane(Pattern.Parse(Melody), Palette.SoftLead) { Gain = 0.75f, ReverbSend = 0.4f, EchoSend = 0.2f, Legato = 0.97f },
            new Lane(Accompaniment.Arp(chords, ArpStyle.Quarters, 57), Palette.Bell) { Gain = 0.35f, Pan = -0.35f, ReverbSend = 0.4f },
            new Lane(Accompaniment.Bass(chords, BassStyle.Held, 33), Palette.SoftBass) { Gain = 0.75f, ReverbSend = 0.05f },
            new Lane(Accompaniment.Pad(chords, 52), Palette.DarkPad) { Gain = 0.5f, Pan = 0.25f, ReverbSend = 0.45f },
            new Lane(Accompaniment.Drums(bars, Groove), Palette.SoftKit) { Gain = 0.55f, ReverbSend = 0.15f },
        ])
        { ReverbSize = 0.85f, ReverbDamping = 0.65f, EchoSteps = 4, Loudness = 0.12f };
    }
}
