using DisasterDash.Game.Sound.Music;
using DisasterDash.Game.Sound.Synth;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Sound.Ads;

/// <summary>
/// The house adverts' tune: a bright G-major bounce at 150 BPM, 8 bars (12.8 s) that loop under a video
/// spot, bells over the hook so it stands apart from the run's music that it ducks.
/// </summary>
public static class AdSpotTheme
{
    private const string Chords = "G D Em C | G D C D";

    private const string Melody =
        "G5/2 B5/2 D6/2 G6/2 F#6/2 D6/2 B5/4 | A5/2 D6/2 F#6/3 E6/1 D6/4 A5/4 | " +
        "B5/2 E6/2 G6/2 E6/2 B5/2 G5/2 B5/4 | C6/2 E6/2 G6/4 E6/2 C6/2 A5/4 | " +
        "G5/2 B5/2 D6/2 G6/2 A6/2 G6/2 D6/4 | F#6/2 A6/2 F#6/2 D6/2 A5/4 D6/4 | " +
        "E6/2 G6/2 C6/2 E6/2 G6/2 E6/2 C6/4 | D6/4 F#6/4 A6/4 G6/4 |";

    private static readonly DrumGroove Groove = new(
        Kick: "x.....x.x.......",
        Snare: "....x.......x...",
        Hat: "x.x.x.x.x.x.x.xo")
    {
        FillEvery = 4,
        SnareFill = "....x.......x.xx",
    };

    private static readonly Lazy<AudioClip> Clip = new(Render, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The rendered loop, made on first use.</summary>
    public static AudioClip Loop => Clip.Value;

    private static AudioClip Render()
    {
        var chords = ChordSpan.ParseProgression(Chords);
        const int bars = 8;
        var song = new Song("ad_spot", 150, bars,
        [
            new Lane(Pattern.Parse(Melody), Palette.Bell) { Gain = 0.75f, ReverbSend = 0.25f, EchoSend = 0.2f },
            new Lane(Accompaniment.Arp(chords, ArpStyle.Up16, 62), Palette.Arp) { Gain = 0.45f, Pan = 0.35f, ReverbSend = 0.2f },
            new Lane(Accompaniment.Bass(chords, BassStyle.Bounce), Palette.Bass) { Gain = 0.7f },
            new Lane(Accompaniment.Pad(chords), Palette.Pad) { Gain = 0.3f, Pan = -0.3f, ReverbSend = 0.3f, Duck = 0.5f },
            new Lane(Accompaniment.Drums(bars, Groove), Palette.Kit) { Gain = 0.7f, ReverbSend = 0.05f },
        ])
        { Loudness = 0.17f };
        var (left, right, loop) = SongRenderer.RenderInPlace(song, SoundLibrary.SampleRate);
        return new AudioClip("music_ad_spot", Mastering.ToPcm(left.AsSpan(0, loop), right.AsSpan(0, loop)), SoundLibrary.SampleRate, 2);
    }
}
