/*
 * Renders a one-note loop and measures its wrap, to show that a tail crossing the end is folded
 * back onto the start.
 */
using DisasterDash.Game.Sound.Music;
using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Tests.Sound;

public class SongRendererTests
{
    private const int Rate = 44100;

    [Fact]
    public void ANoteRingingPastTheEndCarriesOnAtTheStartWithoutAJump()
    {
        // One soft pad note in the last quarter of a one-bar loop, its release running over the end.
        var pad = new PadVoice { Envelope = new Adsr(0.05f, 0.1f, 0.8f, 0.8f) };
        // The note fills steps 12 to 16, so its 0.8 s release begins just as the loop ends.
        var song = new Song("probe", 120, 1, [new Lane([new NoteEvent(12, 4, 57, 1f)], pad) { ReverbSend = 0 }])
        {
            // With reverb off, sound at the start can only come from the release.
            ReverbLevel = 0,
        };

        var (left, _) = SongRenderer.Render(song, Rate);

        var pcm = Mastering.ToPcm(left);
        var seam = ClipAnalysis.Seam(pcm);
        Assert.Equal(song.LoopSamples(Rate), left.Length);
        Assert.True(ClipAnalysis.Rms(pcm[..(Rate / 10)]) > 0.05, "the release should sound at the loop's start");
        Assert.True(seam.Step <= seam.StepNearby);
        Assert.True(seam.Kink <= seam.KinkNearby);
    }
}
