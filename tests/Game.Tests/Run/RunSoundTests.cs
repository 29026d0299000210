/*
 * Plays a short run from get-ready through the main track to a death, and looks in the recording
 * audio backend for the clips requested at each stage. The two switches are crossed in all four
 * combinations, which shows that neither one affects the other's sounds.
 */
using DisasterDash.Game.Sound;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Tests.Run;

/// <summary>What the run asks the audio backend to play, with the music and sound switches on and off.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class RunSoundTests : IDisposable
{
    public RunSoundTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Music_follows_the_music_switch_and_the_runners_voice_the_sound_switch(bool music, bool sounds)
    {
        // The switches and the character are set before the scene is built, so that the get-ready
        // music already meets them.
        Globals.music = music;
        Globals.sounds = sounds;
        Globals.selectedPlayer = players.Max;
        using var run = new RunScene();
        SoundLibrary library = run.Context.Sound;
        run.Run(0.5f);
        Assert.Equal(music, Played(run, library.Music(MusicTrack.GetReady).Name));

        run.Manager.startGameplay();
        run.Run(0.5f);
        RunScheduleTests.KeepOutOfHarm(run);
        Assert.Equal(music, Played(run, library.Music(MusicTrack.Main).Name));

        run.Runner.die();
        run.Run(0.5f);
        Assert.Equal(music, Played(run, library.Music(MusicTrack.Death).Name));
        bool voiced = false;
        // The death voice has several possible lines, so one recorded line is enough; with sounds
        // off, none may appear.
        foreach (AudioClip line in library.RunVoice(VoiceKind.Death, female: false))
            voiced |= Played(run, line.Name);
        Assert.Equal(sounds, voiced);
    }

    /// <summary>
    /// Counts over the whole recording, so a clip stays played once it has been requested.
    /// </summary>
    private static bool Played(RunScene run, string clip) => run.Audio.Count(AudioRecordKind.Play, clip) > 0;
}
