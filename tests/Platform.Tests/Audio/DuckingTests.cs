/*
 * Checks how the engine-wide DuckLevel enters the volumes sent to the audio backend. No step is
 * run: each Pause, UnPause or one-shot leaves a record with the volume in force at that moment,
 * and the tests read the level from there.
 */
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tests.Audio;

/// <summary>Ducking lowers every source but the ones that keep their volume, playing ones at once and one-shots too.</summary>
public class DuckingTests
{
    private static AudioClip Clip(string name) => new(name, new short[5000], 1000);

    [Fact]
    public void DuckingLowersPlayingSourcesAndOneShotsButNotTheOnesThatIgnoreIt()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var backend = new RecordingAudioBackend();
        engine.Audio.Backend = backend;
        // Starts playing on being added, at full duck level, so the later change has to reach a
        // sound already playing.
        AudioSource music = new GameObject(engine, "music").AddComponent<AudioSource>(s =>
        {
            s.Clip = Clip("music");
            s.Volume = 0.8f;
        });
        AudioSource spot = new GameObject(engine, "spot").AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Clip = Clip("spot");
            s.IgnoreDucking = true;
        });

        engine.Audio.DuckLevel = 0.25f;
        music.Pause();
        music.PlayOneShot(Clip("coin"));
        spot.Play();
        // 0.8 * 0.25 = 0.2, for the paused sound and for the one-shot alike; spot stays at its own
        // volume of 1.
        Assert.Equal(0.2f, backend.Records.Single(r => r.Kind == AudioRecordKind.Pause).Volume, 4);
        Assert.Equal(0.2f, backend.Records.Single(r => r.ClipName == "coin").Volume, 4);
        Assert.Equal(1f, backend.Records.Single(r => r.ClipName == "spot").Volume);

        // The sources keep their own volume apart from the level, so going back to 1 restores 0.8
        // exactly.
        engine.Audio.DuckLevel = 1f;
        music.UnPause();
        Assert.Equal(0.8f, backend.Records.Single(r => r.Kind == AudioRecordKind.Resume).Volume, 4);
        Assert.Equal(0.8f, music.EffectiveVolume);
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped when set: -1 reads back as 0 and 3 as 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    public void TheDuckLevelStaysBetweenSilenceAndFull(float set, float expected)
    {
        var engine = new Engine(1);
        engine.Audio.DuckLevel = set;
        Assert.Equal(expected, engine.Audio.DuckLevel);
    }
}
