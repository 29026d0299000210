/*
 * Checks the clips of the one shared, fully rendered library for loudness, clipping, length, quiet
 * ends and channel count. The theories receive clip names from SharedSounds and look each clip up
 * again by name, which works only while names are unique.
 */
namespace DisasterDash.Game.Tests.Sound;

public class ClipQualityTests
{
    public static TheoryData<string> Names() => SharedSounds.Names();

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryClipIsClearlyAudibleUnclippedAndOfALengthThatSuitsIt(string name)
    {
        var clip = SharedSounds.Clip(name);
        double rms = ClipAnalysis.Rms(clip.Samples);
        int atFullScale = clip.Samples.Count(s => s >= 32700 || s <= -32700);
        (float min, float max) = name.Split('_')[0] switch
        {
            "music" => (20f, 60f),
            "voice" => (0.15f, 1.6f),
            _ => (0.05f, 2f),
        };

        Assert.True(rms > 0.03, $"{name} RMS {rms:F4}");
        // Integer division allows one full-scale sample per thousand: 44,100 samples permit 44,
        // and a clip of fewer than 1,000 permits none.
        Assert.True(atFullScale <= clip.Samples.Length / 1000, $"{name}: {atFullScale} samples at full scale");
        Assert.InRange(clip.Length, min, max);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void OneShotsStartAndEndInSilence(string name)
    {
        // Effects and voices are cut off and restarted all the time: a sound that starts or stops away
        // from zero clicks every time it plays.
        var clip = SharedSounds.Clip(name);
        // Stereo clips pass unchecked; they are the music loops, whose wrap is measured
        // separately.
        if (clip.Channels == 2)
            return;

        Assert.InRange((int)clip.Samples[0], -300, 300);
        Assert.InRange((int)clip.Samples[^1], -300, 300);
    }

    [Fact]
    public void EffectsAreMonoAndMusicIsStereo()
    {
        foreach (var clip in SharedSounds.Library.All())
            Assert.Equal(clip.Name.StartsWith("music_") ? 2 : 1, clip.Channels);
    }
}
