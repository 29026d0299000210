/*
 * Drives the run's audio manager through its event methods and judges it by the state of its
 * sources and by the recorded backend calls. Each test sets the static switches first, then builds
 * a RunAudioWorld and loads the run, calls events such as onGo or onDeath, and steps game time
 * until the fades are over. The music tests look at volumes and at playing or paused states, and
 * the voice tests at the names of the clips played. The switches are shared by the whole process,
 * so they are reset before and after each test.
 */
using DisasterDash.Game.Run.Audio;
using DisasterDash.Game.Sound;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Tests.Audio;

/// <summary>The run's music crossfades and voice lines, as the audio backend is asked to play them.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class GameplayAudioManagerTests : IDisposable
{
    /// <summary>
    /// The clip names come from the shared sound library, so the first use of this class makes the
    /// library render the run's sounds.
    /// </summary>
    private static readonly string Ready = RunAudioWorld.Track(MusicTrack.GetReady);
    private static readonly string Main = RunAudioWorld.Track(MusicTrack.Main);
    private static readonly string Pause = RunAudioWorld.Track(MusicTrack.Pause);
    private static readonly string Death = RunAudioWorld.Track(MusicTrack.Death);

    /// <summary>
    /// Tests that don't set a switch rely on this reset: the music-off test needs music to be false
    /// from here.
    /// </summary>
    public GameplayAudioManagerTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void With_music_on_the_menu_music_gives_way_to_get_ready_and_comes_back_when_the_run_ends()
    {
        // Set before the run is loaded, since the run's audio starts within StartRun and begins
        // its first fade there.
        Globals.music = true;
        RunAudioWorld world = new RunAudioWorld().StartRun();

        // The extra tenth of a second is about six frames, so rounding in the stepped time can't
        // leave the fade just short of its end.
        world.Wait(GameplayAudioManager.FadeSeconds + 0.1f);
        Assert.Equal(1, world.Plays(Ready));
        Assert.Equal(GameplayAudioManager.MusicVolume, world.Run.ready!.Volume, 3);
        Assert.True(world.MenuMusic.IsPaused);
        Assert.Equal(0f, world.MenuMusic.Volume);

        world.Leave();
        world.Wait(GameplayAudioManager.FadeSeconds + 0.1f);
        Assert.True(world.MenuMusic.IsPlaying);
        Assert.Equal(GameplayAudioManager.MusicVolume, world.MenuMusic.Volume, 3);
    }

    [Fact]
    public void With_music_off_no_track_of_the_run_starts_and_the_menu_music_stays_as_it_was()
    {
        RunAudioWorld world = new RunAudioWorld().StartRun();
        world.Run.onGo();
        world.Run.onDeath();
        world.Run.onRevive();
        world.Run.onPuaseMenu();
        world.Wait(GameplayAudioManager.FadeSeconds + 0.1f);
        world.Leave();
        world.Wait(GameplayAudioManager.FadeSeconds + 0.1f);

        Assert.All(new[] { Ready, Main, Pause, Death }, track => Assert.Equal(0, world.Plays(track)));
        Assert.Equal(1, world.Plays("menu theme"));
        // One play and no pause over the whole visit show that the menu theme was neither
        // restarted nor interrupted.
        Assert.Equal(0, world.Pauses("menu theme"));
    }

    [Theory]
    [InlineData("go", "ready", "main")]
    [InlineData("death", "main", "death")]
    [InlineData("revive", "death", "main")]
    [InlineData("pause", "main", "pause")]
    public void Each_switch_fades_one_track_out_to_a_pause_and_the_other_in(string change, string from, string to)
    {
        Globals.music = true;
        RunAudioWorld world = new RunAudioWorld().StartRun();
        GameplayAudioManager run = world.Run;
        // Names the four sources for the inline data; a name not listed here falls through to the
        // pause track.
        AudioSource Source(string name) => name switch
        {
            "ready" => run.ready!,
            "main" => run.main!,
            "death" => run.death!,
            _ => run.pause!,
        };
        // Puts the outgoing track at full volume by hand, because a fresh run has not reached the
        // state that, for example, a revival starts from.
        Source(from).Play();
        Source(from).Volume = GameplayAudioManager.MusicVolume;

        Action act = change switch
        {
            "go" => run.onGo,
            "death" => run.onDeath,
            "revive" => run.onRevive,
            _ => run.onPuaseMenu,
        };
        act();
        world.Wait(GameplayAudioManager.FadeSeconds / 2);
        // Halfway through, both tracks must be audible and below full volume, which tells a
        // crossfade from a fade out followed by a fade in.
        Assert.InRange(Source(from).Volume, 0.05f, 0.7f);
        Assert.InRange(Source(to).Volume, 0.05f, 0.7f);

        world.Wait(GameplayAudioManager.FadeSeconds / 2 + 0.1f);
        Assert.True(Source(from).IsPaused);
        Assert.True(Source(to).IsPlaying);
        Assert.Equal(GameplayAudioManager.MusicVolume, Source(to).Volume, 3);
    }

    [Fact]
    public void A_revival_during_the_death_fade_keeps_the_main_music_playing()
    {
        Globals.music = true;
        RunAudioWorld world = new RunAudioWorld().StartRun();
        world.Run.onGo();
        world.Wait(GameplayAudioManager.FadeSeconds + 0.1f);

        world.Run.onDeath();
        // Stops partway through the death fade, while the main track is on its way down to a
        // pause.
        world.Wait(0.5f);
        world.Run.onRevive();
        // Waits two full fades, so a death fade that was still running would have had time to
        // reach its end and pause the main track.
        world.Wait(GameplayAudioManager.FadeSeconds * 2);

        Assert.True(world.Run.main!.IsPlaying);
        Assert.Equal(GameplayAudioManager.MusicVolume, world.Run.main.Volume, 3);
        Assert.True(world.Run.death!.IsPaused);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Voice_lines_play_only_with_sounds_on(bool sounds, int expectedEach)
    {
        Globals.sounds = sounds;
        RunAudioWorld world = new RunAudioWorld().StartRun();
        GameplayAudioManager run = world.Run;

        // Drops the records of the start-up, so the counts below cover only the three voice lines.
        world.Recorder.Clear();
        run.onJump();
        world.Engine.Step(RunAudioWorld.Frame);
        run.onHit();
        world.Engine.Step(RunAudioWorld.Frame);
        run.onDamagePlayer();
        world.Engine.Step(RunAudioWorld.Frame);

        string[] played = world.Recorder.PlayedClipNames.ToArray();
        Assert.Equal(3 * expectedEach, played.Length);
        // Together with the total of three, one match in each set proves that each event drew from
        // its own set and not from another's.
        Assert.Equal(expectedEach, played.Count(n => run.playerJumpmale.Any(c => c.Name == n)));
        Assert.Equal(expectedEach, played.Count(n => run.playerHitmale.Any(c => c.Name == n)));
        Assert.Equal(expectedEach, played.Count(n => run.playerDeathmale.Any(c => c.Name == n)));
    }

    [Theory]
    [InlineData(players.Orei, true, 1.2f)]
    [InlineData(players.Akako, false, 1f)]
    [InlineData(players.Bob, false, 1f)]
    public void The_voice_set_follows_the_character(players who, bool female, float pitch)
    {
        Globals.selectedPlayer = who;
        Globals.sounds = true;
        RunAudioWorld world = new RunAudioWorld().StartRun();
        GameplayAudioManager run = world.Run;

        // Compares references: the active set must be the very array of the chosen voice, so no
        // clip of the other voice can be in it.
        Assert.Same(female ? run.playerJumpFemale : run.playerJumpmale, run.playerJump);
        Assert.Same(female ? run.playerHitFemale : run.playerHitmale, run.playerHit);
        Assert.Same(female ? run.playerDeathFemale : run.playerDeathmale, run.playerDeath);
        run.onJump();
        AudioRecord play = world.Recorder.Records.Last(r => r.Kind == AudioRecordKind.Play);
        Assert.Contains(play.ClipName, run.playerJump.Select(c => c.Name));
        // Orei shares the female clips with Akako but is played at 1.2, so the pitch has to be
        // checked as well as the set.
        Assert.Equal(pitch, play.Pitch, 3);
    }

    [Fact]
    public void The_last_clip_of_a_set_is_never_chosen_and_a_new_line_cuts_the_one_playing()
    {
        Globals.sounds = true;
        RunAudioWorld world = new RunAudioWorld().StartRun();
        GameplayAudioManager run = world.Run;
        // Each clip has 44,100 samples and so far outlasts the single frame between two jumps;
        // each new line therefore finds the last one still sounding.
        AudioClip[] three = [Clip("jump a"), Clip("jump b"), Clip("jump c")];
        run.playerJump = three;
        world.Recorder.Clear();

        for (int i = 0; i < 60; i++)
        {
            run.onJump();
            Assert.True(run.SFX!.IsPlaying);
            world.Engine.Step(RunAudioWorld.Frame);
        }

        string[] played = world.Recorder.PlayedClipNames.ToArray();
        // Sixty calls give sixty plays, so a line in progress neither blocks nor delays the next
        // one.
        Assert.Equal(60, played.Length);
        Assert.DoesNotContain("jump c", played);
        Assert.Contains("jump a", played);
        Assert.Contains("jump b", played);

        // A set of one is the exception to leaving out the last clip: its only clip must still
        // play.
        run.playerHit = [Clip("only hit")];
        run.onHit();
        Assert.Equal("only hit", world.Recorder.PlayedClipNames[^1]);
    }

    private static AudioClip Clip(string name) => new(name, new short[44100]);
}
