/*
 * Checks the rendered music tracks as loops: format, length, centring, and whether the jump from
 * last sample to first stands out. Tracks come from the enumeration, so a new MusicTrack member is
 * tested without further work here.
 */
using DisasterDash.Game.Sound;

namespace DisasterDash.Game.Tests.Sound;

public class MusicLoopTests
{
    public static TheoryData<MusicTrack> Tracks() => new(Enum.GetValues<MusicTrack>());

    [Theory]
    [MemberData(nameof(Tracks))]
    public void EveryTrackIsACentredStereoLoopOfTwentyToSixtySeconds(MusicTrack track)
    {
        var clip = SharedSounds.Library.Music(track);

        Assert.Equal(2, clip.Channels);
        Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 20f, 60f);
        // Channels are averaged separately so that opposite offsets in left and right cannot
        // cancel out.
        for (int channel = 0; channel < 2; channel++)
            Assert.InRange(ClipAnalysis.Channel(clip.Samples, 2, channel).Average(s => (double)s), -30, 30);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void TheSeamStepsAndBendsNoMoreThanTheSoundAroundIt(MusicTrack track)
    {
        var clip = SharedSounds.Library.Music(track);

        for (int channel = 0; channel < 2; channel++)
        {
            // The channels must be split first: neighbours in the interleaved array are a left and
            // a right sample, not successive moments of one signal.
            var seam = ClipAnalysis.Seam(ClipAnalysis.Channel(clip.Samples, 2, channel));

            Assert.True(seam.Step <= seam.StepNearby, $"{clip.Name} channel {channel}: step {seam.Step} at the seam, {seam.StepNearby} nearby");
            // The slope must carry on across the seam too: a kink is a click as much as a step is.
            Assert.True(seam.Kink <= seam.KinkNearby, $"{clip.Name} channel {channel}: kink {seam.Kink} at the seam, {seam.KinkNearby} nearby");
        }
    }

    [Fact]
    public void TheDeathTrackIsQuieterAndSlowerToMoveThanTheRun()
    {
        var death = SharedSounds.Library.Music(MusicTrack.Death);
        var main = SharedSounds.Library.Music(MusicTrack.Main);

        Assert.True(ClipAnalysis.Rms(death.Samples) < ClipAnalysis.Rms(main.Samples));
        // The 0.5 quantile is the median step between neighbouring samples, so a few sharp attacks
        // do not decide the result.
        Assert.True(ClipAnalysis.StepQuantile(ClipAnalysis.Channel(death.Samples, 2, 0), 0.5)
            < ClipAnalysis.StepQuantile(ClipAnalysis.Channel(main.Samples, 2, 0), 0.5));
    }
}
