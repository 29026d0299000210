using DisasterDash.Desktop.Audio;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Desktop.Tests;

/// <summary>Without a sound device the window keeps no samples: each clip lets them go when handed over, and keeps its length.</summary>
public sealed class DevicelessAudioTests
{
    [Theory]
    [InlineData("prepare")]
    [InlineData("voice")]
    [InlineData("one shot")]
    public void A_clip_handed_over_lets_its_samples_go_and_keeps_its_length(string how)
    {
        var backend = new DevicelessAudioBackend();
        var clip = new AudioClip("tone", new short[88200], 44100, channels: 2);
        switch (how)
        {
            case "prepare":
                backend.Prepare(clip);
                break;
            case "voice":
                IAudioVoice voice = backend.CreateVoice(clip);
                voice.Play();
                Assert.True(voice.IsPlaying);
                Assert.Same(clip, voice.Clip);
                break;
            default:
                backend.PlayOneShot(clip, 1f, 1f);
                break;
        }
        Assert.Empty(clip.Samples);
        Assert.Equal(1f, clip.Length, 4);
    }
}
