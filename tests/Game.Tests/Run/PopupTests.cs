/*
 * Plays runs in a RunScene to check pausing, resuming, going home, restarting and the keys that
 * drive them. Tests act through GameplayManager or through Tap, let time pass with Run, then read
 * the manager's state, the popups and Globals. Globals is static, so it is reset before and after
 * each test, and the shared collection keeps xUnit from running these tests alongside others of
 * that collection.
 */
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Input;

namespace DisasterDash.Game.Tests.Run;

/// <summary>The back key, the pause popup and leaving the run.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class PopupTests : IDisposable
{
    public PopupTests() => Globals.ResetForTests();

    /// <summary>
    /// Runs after the test method has returned, so its RunScene is already disposed when the
    /// globals are reset.
    /// </summary>
    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void The_back_key_pauses_a_running_run_and_is_ignored_on_the_pause_and_game_over_popups()
    {
        using var run = new RunScene();
        run.Run(0.5f);
        // Gameplay has not started yet, so there is nothing to pause.
        Back(run);
        Assert.False(run.Manager.IsPaused);

        run.Manager.startGameplay();
        run.Run(1.5f);
        RunScheduleTests.KeepOutOfHarm(run);
        Back(run);
        Assert.True(run.Manager.IsPaused);
        Assert.True(run.Manager.pausePopup!.IsShown);
        Assert.Equal(0f, Globals.gameplaySpeed);
        Assert.Equal(1f, run.Manager.speedBackup);
        Assert.False(run.Runner.EnableInput);

        // A second pause would take its backup from a speed already at 0. speedBackup has to stay
        // 1, the speed the resume below brings back.
        Back(run);
        Assert.True(run.Manager.IsPaused);
        Assert.True(run.Manager.pausePopup.IsShown);
        Assert.Equal(0f, Globals.gameplaySpeed);
        Assert.Equal(1f, run.Manager.speedBackup);
        Assert.False(run.Runner.EnableInput);

        run.Manager.resume();
        Assert.False(run.Manager.IsPaused);
        Assert.False(run.Manager.pausePopup.IsShown);
        Assert.Equal(1f, Globals.gameplaySpeed);
        Assert.True(run.Runner.EnableInput);

        // The death stops the world, so a pause taken by the key now would no longer leave 1 in
        // speedBackup.
        run.Runner.die();
        run.Run(0.5f);
        Back(run);
        Assert.Equal(1f, run.Manager.speedBackup);
        Assert.True(run.Manager.gameoverPopup!.IsShown);
        Assert.False(run.Manager.pausePopup.IsShown);
    }

    [Fact]
    public void The_game_over_popup_shows_the_distance_the_world_coasts_to_after_the_death()
    {
        using var run = new RunScene();
        run.Run(0.5f);
        run.Manager.startGameplay();
        run.Run(3f);
        RunScheduleTests.KeepOutOfHarm(run);
        run.Runner.die();
        // Distance can still grow after the death, so the label is compared only once the speed
        // has reached 0.
        run.Run(3f);

        Assert.Equal(0f, Globals.gameplaySpeed);
        Assert.Equal(run.Manager.Distance + " " + strings.getWord("point"), run.Manager._score!.Value);
    }

    [Fact]
    public void Home_from_the_pause_popup_saves_the_unfinished_run_once()
    {
        using var run = new RunScene();
        run.Run(0.5f);
        Assert.Equal(9, run.Prefs.GetInt(Constants.PWR_KEY));
        run.Manager.startGameplay();
        run.Run(2f);
        RunScheduleTests.KeepOutOfHarm(run);
        run.Manager.coins = 12;
        run.Manager.pauseGame();
        // Read while paused, so this is the distance the run still has when onHome saves it.
        int distance = run.Manager.Distance;
        Assert.True(distance > 0);

        run.Manager.onHome();
        // Leaving twice gives the run a second chance to be saved: 12 coins would then become 24.
        run.Manager.restart();
        Assert.Equal(12, Globals.userInfo.coins);
        Assert.Equal(distance, Globals.userInfo.MapsProgress["Happy_lands"]);
    }

    [Fact]
    public void Restart_saves_and_starts_a_new_run_that_takes_another_power_unit()
    {
        using var run = new RunScene();
        run.Run(0.5f);
        run.Manager.startGameplay();
        run.Run(1f);
        run.Manager.coins = 4;
        run.Runner.die();
        int loads = 0;
        // Subscribed after the first load, so the count reaches 1 with the restart's own load.
        run.Engine.Scenes.SceneLoaded += _ => loads++;

        run.Manager.restart();
        Assert.True(run.RunUntil(() => loads == 1, 5f));
        run.Run(0.1f);
        run.Refind();
        Assert.Equal(4, Globals.userInfo.coins);
        // The first load left 9, so the restarted run has taken one more.
        Assert.Equal(8, run.Prefs.GetInt(Constants.PWR_KEY));
        Assert.False(run.Manager.HasStarted);
        Assert.Equal(0f, Globals.gameplaySpeed);
        Assert.Equal(GameplayScene.Index, run.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Enter_plays_the_ready_screen_and_presses_the_popups_buttons_while_the_arrows_never_focus_the_hud()
    {
        using var run = new RunScene();
        run.Run(0.5f);
        Tap(run, Key.Enter);
        Assert.True(run.Manager.HasStarted);
        run.Run(2.5f);
        RunScheduleTests.KeepOutOfHarm(run);

        foreach (Key key in new[] { Key.Tab, Key.Right, Key.Down, Key.GamepadRight })
        {
            // A focused HUD button would take the next Enter or pad press as its own.
            Tap(run, key);
            Assert.Null(run.Engine.Ui.Navigation.Focused);
        }

        run.Manager.pauseGame();
        run.Run(0.1f);
        Assert.Equal("resume", run.Engine.Ui.Navigation.Focused?.Name);
        Tap(run, Key.GamepadA);
        Assert.False(run.Manager.IsPaused);
        Assert.Equal(1f, Globals.gameplaySpeed);
        Assert.Null(run.Engine.Ui.Navigation.Focused);
    }

    private static void Back(RunScene run) => Tap(run, Key.Escape);

    /// <summary>
    /// Holds the key for one frame and releases it for another, so a second tap of the same key
    /// arrives as a new press. The run moves on by two frames.
    /// </summary>
    private static void Tap(RunScene run, Key key)
    {
        run.Input.SetKey(key, true);
        run.Run(RunScene.Frame);
        run.Input.SetKey(key, false);
        run.Run(RunScene.Frame);
    }
}
