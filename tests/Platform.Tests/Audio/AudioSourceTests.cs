/*
 * Checks AudioSource through what it reports to a RecordingAudioBackend, so no sound device is
 * involved. MakeEngine puts the backend in place before a source exists, since a source with a
 * clip may start playing as soon as it is added. Tests then act on the source, step the engine
 * with Run where time matters, and compare the backend's ordered records with the source's own
 * state.
 */
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 50f;

    /// <summary>
    /// 1000 samples a second of silence, so the sample count is the length in milliseconds: 0.2 s
    /// gives 200.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1000);

    private static (Engine, RecordingAudioBackend) MakeEngine()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var backend = new RecordingAudioBackend();
        engine.Audio.Backend = backend;
        return (engine, backend);
    }

    private static void Run(Engine engine, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
            engine.Step(Frame);
    }

    [Fact]
    public void PlayPauseResumeStopAreRecordedWithTheirSettings()
    {
        var (engine, backend) = MakeEngine();
        AudioSource src = new GameObject(engine, "music").AddComponent<AudioSource>(s =>
        {
            // Without this the source would start on being added, and the first record would not
            // come from the Play call below.
            s.PlayOnAwake = false;
            s.Clip = Clip("main", 10f);
            s.Loop = true;
            s.Volume = 0.75f;
            s.Pitch = 1.2f;
        });

        src.Play();
        Run(engine, 1f);
        src.Pause();
        Run(engine, 1f);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // UnPause appears in the records as Resume. It must come before Stop here, so that all
        // four kinds are seen in order.
        src.UnPause();
        src.Stop();

        Assert.Equal(
            [AudioRecordKind.Play, AudioRecordKind.Pause, AudioRecordKind.Resume, AudioRecordKind.Stop],
            backend.Records.Select(r => r.Kind));
        AudioRecord play = backend.Records[0];
        Assert.Equal(("main", 0.75f, 1.2f, true), (play.ClipName, play.Volume, play.Pitch, play.Loop));
        Assert.Equal(0f, src.Time);
    }

    /// <summary>
    /// The position is elapsed time times pitch, wrapped for a loop: 1 s into a 0.75 s loop is
    /// 0.25, and pitch 2 reaches 2 s of a 4 s clip. A once clip that has ended reports 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, false, 0f)] // a once clip ends by itself
    [InlineData(true, 1f, 0.75f, true, 0.25f)] // a loop wraps
    [InlineData(false, 2f, 4f, true, 2f)] // pitch 2 plays twice as fast
    public void PlaybackClockFollowsRealTime(bool loop, float pitch, float clipSeconds, bool playingAfter, float timeAfter)
    {
        var (engine, _) = MakeEngine();
        AudioSource src = new GameObject(engine, "sfx").AddComponent<AudioSource>(s =>
        {
            s.Clip = Clip("clip", clipSeconds);
            s.Loop = loop;
            s.Pitch = pitch;
        });
        engine.Time.TimeScale = 0f; // a paused game does not stop its sounds

        Run(engine, 1f);

        Assert.Equal(playingAfter, src.IsPlaying);
        Assert.Equal(timeAfter, src.Time, 2);
    }

    [Fact]
    public void OneShotsScaleVolumeAndMuteSilencesThem()
    {
        var (engine, backend) = MakeEngine();
        AudioSource src = new GameObject(engine, "sfx").AddComponent<AudioSource>(s => s.Volume = 0.5f);
        AudioClip jump = Clip("jump", 0.2f);

        // The source's volume and the call's scale multiply: 0.5 * 0.5 = 0.25. A muted one-shot is
        // still recorded, with volume 0.
        src.PlayOneShot(jump, 0.5f);
        src.Mute = true;
        src.PlayOneShot(jump);

        Assert.Equal([0.25f, 0f], backend.Records.Select(r => r.Volume));
        Assert.All(backend.Records, r => Assert.Equal(AudioRecordKind.OneShot, r.Kind));
        Assert.False(src.IsPlaying); // one-shots do not make the source itself play
    }

    [Fact]
    public void EnablingPlaysOnAwakeDisablingAndDestroyingStop()
    {
        var (engine, backend) = MakeEngine();
        var go = new GameObject(engine, "loop");
        AudioSource src = go.AddComponent<AudioSource>(s =>
        {
            s.Clip = Clip("ambience", 5f);
            s.Loop = true;
        });
        Assert.True(src.IsPlaying);

        // Switching the object off stops the sound, and switching it on plays it from PlayOnAwake
        // again, which gives the second Play record. Destroying the object must also leave no
        // voice counted as playing.
        go.SetActive(false);
        Assert.False(src.IsPlaying);
        go.SetActive(true);
        engine.DestroyImmediate(go);

        Assert.Equal(["Play", "Stop", "Play", "Stop"], backend.Records.Select(r => r.Kind.ToString()));
        Assert.Equal(0, engine.Audio.PlayingCount);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOneAndPlaysNothingUntilAsked()
    {
        var (engine, backend) = MakeEngine();
        AudioSource src = new GameObject(engine, "sfx").AddComponent<AudioSource>(s => s.Clip = Clip("a", 5f));

        // Setting another clip stops the one that started on being added, but does not start the
        // new one.
        src.Clip = Clip("b", 5f);
        Assert.False(src.IsPlaying);
        src.Play();

        Assert.Equal(["a", "b"], backend.PlayedClipNames);
        // Counts the voices started, including the one that has already been stopped.
        Assert.Equal(2, backend.VoiceCount);
        Assert.Equal(1, backend.Count(AudioRecordKind.Stop, "a"));
    }
}
