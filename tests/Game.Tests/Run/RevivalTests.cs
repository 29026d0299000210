/*
 * Follows a run through its deaths and revivals. A death comes from die, Damage or DeathByFall;
 * showAd or reviveMedkit then brings the runner back, or is refused once its offers are spent.
 * After a revival the world's speed returns in stages, which the tests sample at chosen times
 * through Globals.gameplaySpeed and speedBackup. A fallen runner is also lowered onto ground
 * before it takes input again. Globals and the static Player.onDeath event outlive a scene, so
 * both are cleaned up.
 */
using System.Numerics;
using DisasterDash.Game.Run;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Run;

/// <summary>Deaths and the ways back: medkit, advert (granted at once while no advert network serves the run), the free medkit and the fall.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class RevivalTests : IDisposable
{
    public RevivalTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void The_advert_button_revives_then_doubles_the_coins_then_is_disabled()
    {
        Globals.storeInfo.medkit = 1;
        // The news text is compared with its English wording below.
        Globals.isArabic = false;
        using var run = Started();
        Button advert = run.Manager.currentAdReward!.GetComponentInParent<Button>()!;
        // Kept from before the first death, to show later that the button's picture has changed
        // from the revival to the doubling.
        Sprite reviveOffer = run.Manager.currentAdReward.Sprite!;

        run.Runner.die();
        Assert.True(run.Manager.gameoverPopup!.IsShown);
        Assert.True(advert.IsInteractable());
        // The first advert of the run revives; revivedAdBefore then makes the next one double the
        // coins instead.
        run.Manager.showAd();
        Assert.False(run.Manager.IsGameOver);
        Assert.True(run.Runner.EnableInput);
        Assert.True(run.Manager.revivedAdBefore);

        // Outlasts the two seconds after a revival in which hits are ignored.
        run.Run(2.5f);
        run.Manager.coins = 0;
        for (int i = 0; i < 35; i++)
            run.Manager.addScore();
        // No frame runs between this read and the doubling, so the world can't coast further and
        // the result is exactly twice this value.
        float distance = run.Manager.parallexHander!._score;
        run.Runner.die();
        Assert.Same(run.Manager.doubleCoinSprite, run.Manager.currentAdReward.Sprite);
        Assert.NotSame(reviveOffer, run.Manager.currentAdReward.Sprite);

        run.Manager.showAd();
        // The second advert pays out but does not revive: the run stays over, with 35 coins turned
        // into 70.
        Assert.True(run.Manager.IsGameOver);
        Assert.Equal(70, run.Manager.coins);
        Assert.Equal("70", run.Manager._coinsText!.Value);
        Assert.Equal(2f * distance, run.Manager.parallexHander._score, 2);
        Assert.True(run.Manager.doublecoinPopup!.IsShown);
        Assert.Equal("Great ! now you have 70 instead of 35", run.Manager.doublecoinPopup.GetComponentInChildren<Text>()!.Value);
        Assert.False(advert.IsInteractable());

        Button medkit = run.Manager.medkitButton!;
        Assert.True(medkit.IsInteractable());
        // The medkit is an offer of its own and still works after both adverts are spent. It takes
        // the stock from 1 to 0.
        run.Manager.reviveMedkit();
        Assert.False(run.Manager.IsGameOver);
        Assert.Equal(0, Globals.storeInfo.medkit);
        run.Run(2.5f);
        run.Runner.die();
        Assert.False(advert.IsInteractable());
        Assert.False(medkit.IsInteractable());
        // Called past the disabled button: the method itself must refuse too.
        run.Manager.showAd();
        Assert.True(run.Manager.IsGameOver);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_over_popup_and_the_double_coin_news_put_the_numbers_among_the_words_of_the_language(bool arabic)
    {
        Globals.isArabic = arabic;
        using var run = Started();
        run.Manager.coins = 0;
        for (int i = 0; i < 12; i++)
            run.Manager.addScore();
        run.Runner.die();
        string and = strings.getWord("and"), ofCoins = strings.getWord("of coins");
        // The number stays in the middle while the words around it change places with the
        // language.
        Assert.Equal(arabic ? $"{ofCoins} 12 {and}" : $"{and} 12 {ofCoins}", run.Manager._coin!.Value);
        Assert.Equal($"{run.Manager.Distance} {strings.getWord("point")}", run.Manager._score!.Value);

        // Spends the advert's revival, so that the advert after the next death doubles the coins.
        run.Manager.showAd();
        run.Run(2.5f);
        run.Manager.coins = 12;
        run.Runner.die();
        run.Manager.showAd();
        // Trimmed because the looked-up words may carry spaces at their ends, while the expected
        // text puts single spaces between its parts.
        string now = strings.getWord("Great ! now you have ").Trim(), before = strings.getWord("instead of ").Trim();
        // Arabic turns the whole sentence round, so the old total, 12, comes before the new one,
        // 24.
        Assert.Equal(arabic ? $"12 {before} 24 {now}" : $"{now} 24 {before} 12",
            run.Manager.doublecoinPopup!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("24", run.Manager._coinsText!.Value);
    }

    [Fact]
    public void A_revival_gives_the_runner_a_second_of_ramp_then_the_speed_it_died_at()
    {
        using var run = Started();
        RunScheduleTests.KeepOutOfHarm(run);
        // A speed other than the usual 1 tells a return to the speed of the death from a plain
        // return to normal.
        Globals.gameplaySpeed = 1.4f;
        run.Runner.die();
        run.Run(0.5f);
        // The world has stopped, but speedBackup still holds the speed of the death for the
        // revival to use.
        Assert.Equal(0f, Globals.gameplaySpeed);
        Assert.Equal(1.4f, run.Manager.speedBackup);

        run.Manager.showAd();
        run.Run(0.7f);
        Assert.Equal(0f, Globals.gameplaySpeed);
        run.Run(1.3f);
        // Two seconds after the revival the world is at 1. The step up to 1.4 comes later and is
        // over by the last check, 7.7 s after the revival.
        Assert.Equal(1f, Globals.gameplaySpeed);
        run.Run(5.7f);
        Assert.Equal(1.4f, Globals.gameplaySpeed, 3);
    }

    [Theory]
    [InlineData(0.5f, 1.5f)]
    [InlineData(6f, 2f)]
    public void A_pause_during_a_revival_holds_the_world_and_the_run_still_returns_to_the_speed_it_died_at(float pauseAt, float pausedFor)
    {
        using var run = Started();
        RunScheduleTests.KeepOutOfHarm(run);
        Globals.gameplaySpeed = 1.4f;
        run.Runner.die();
        run.Run(0.5f);
        run.Manager.showAd();

        run.Run(pauseAt);
        // At 0.5 s the world still stands, so 0 is backed up and must come back as 0. At 6 s it
        // runs at 1, shortly before the step up to 1.4, which then falls due during the pause.
        float before = Globals.gameplaySpeed;
        run.Manager.pauseGame();
        Assert.Equal(before, run.Manager.speedBackup);
        // Checked every quarter second, 6 times in the first case and 8 in the second, so a
        // revival stage that moved the world in mid-pause would be caught.
        for (float t = 0f; t < pausedFor; t += 0.25f)
        {
            run.Run(0.25f);
            Assert.Equal(0f, Globals.gameplaySpeed);
            Assert.False(run.Runner.EnableInput);
        }

        run.Manager.resume();
        Assert.True(run.Runner.EnableInput);
        Assert.Equal(before, Globals.gameplaySpeed, 3);
        // Whatever the pause held back, the world is at the speed of the death 1.1 s after the revival's step.
        run.Run(MathF.Max(0f, 6.5f - pauseAt) + 1.3f);
        Assert.Equal(1.4f, Globals.gameplaySpeed, 3);
        // Three more seconds show that no stage left over from the revival changes the speed
        // again.
        run.Run(3f);
        Assert.Equal(1.4f, Globals.gameplaySpeed, 3);
    }

    [Fact]
    public void A_pause_while_a_fallen_runner_is_lowered_back_keeps_its_input_off_until_it_lands()
    {
        using var run = Started();
        run.Manager.DeathByFall();
        run.Manager.showAd();
        run.Run(0.3f);
        run.Manager.pauseGame();
        run.Run(0.5f);
        run.Manager.resume();
        // The resume must not hand back input the runner did not have: it is still being lowered.
        Assert.False(run.Runner.EnableInput);

        // Paused again while it is set down: it lands behind the popup and takes input at the resume.
        Assert.True(run.RunUntil(() => run.Runner.Transform.Position.Y < run.Runner.origin.Y + 5f, 5f));
        // The lowering starts 9 above the origin, so at less than 5 above it is well under way.
        run.Manager.pauseGame();
        run.Run(4.5f);
        Assert.False(run.Runner.EnableInput);
        run.Manager.resume();
        Assert.True(run.Runner.EnableInput);
    }

    [Fact]
    public void Goro_with_stored_medkits_spends_one_on_every_medkit_revival_down_to_zero()
    {
        Globals.selectedPlayer = players.Goro;
        Globals.storeInfo.medkit = 2;
        using var run = Started();
        RunScheduleTests.KeepOutOfHarm(run);
        // Two stored medkits and Goro's free one.
        Assert.Equal(3, run.Manager._medkitCount);

        // Stock left after each revival: the stored ones go first, 2 to 1 to 0, and the third
        // revival uses the free one, so the stock stays at 0.
        foreach (int left in new[] { 1, 0, 0 })
        {
            run.Runner.die();
            run.Manager.reviveMedkit();
            Assert.False(run.Manager.IsGameOver);
            Assert.Equal(left, Globals.storeInfo.medkit);
            Assert.Equal("X" + left, run.Manager.medkitCount!.Value);
            run.Run(2.5f);
        }
        // All three are used up, so a fourth medkit revival is refused.
        run.Runner.die();
        run.Manager.reviveMedkit();
        Assert.True(run.Manager.IsGameOver);
        Assert.Equal(0, Globals.storeInfo.medkit);
    }

    [Fact]
    public void Goro_revives_once_with_his_free_medkit_and_the_stored_count_stays_at_zero()
    {
        Globals.selectedPlayer = players.Goro;
        using var run = Started();
        Assert.True(run.Manager.extraMedkit!.ActiveSelf);

        run.Runner.die();
        run.Manager.reviveMedkit();
        Assert.False(run.Manager.IsGameOver);
        // The free medkit's sign goes out with its use, while the stored count, already 0, is left
        // alone.
        Assert.False(run.Manager.extraMedkit.ActiveSelf);
        Assert.Equal(0, Globals.storeInfo.medkit);

        run.Run(2.5f);
        run.Runner.die();
        run.Manager.reviveMedkit();
        Assert.True(run.Manager.IsGameOver);
        Assert.Equal(0, Globals.storeInfo.medkit);
    }

    [Fact]
    public void Hits_are_ignored_while_dead_paused_and_for_two_seconds_after_a_revival()
    {
        using var run = new RunScene();
        int deaths = 0;
        void Count(object? s, EventArgs e) => deaths++;
        // The event is static, so the handler has to come off in the finally block even when a
        // check fails, or it would stay attached after this test.
        Player.onDeath += Count;
        try
        {
            run.Run(0.5f);
            // Not started yet, so the hit does nothing.
            run.Runner.Damage();
            Assert.True(run.Runner.isAlive);

            run.Manager.startGameplay();
            run.Run(0.5f);
            run.Manager.pauseGame();
            run.Runner.Damage();
            Assert.True(run.Runner.isAlive);
            run.Manager.resume();

            // Three blows in a row are one death: the first kills, and the other two find the
            // runner already dead.
            run.Runner.Damage();
            run.Runner.Damage();
            run.Runner.die();
            Assert.Equal(1, deaths);

            run.Manager.showAd();
            // The hit at 1.5 s falls within the two protected seconds; the one 0.6 s later, at 2.1
            // s, kills.
            run.Run(1.5f);
            run.Runner.Damage();
            Assert.False(run.Manager.IsGameOver);
            run.Run(0.6f);
            run.Runner.Damage();
            Assert.True(run.Manager.IsGameOver);
            Assert.Equal(2, deaths);
        }
        finally
        {
            Player.onDeath -= Count;
        }
    }

    [Fact]
    public void A_fall_freezes_the_runner_in_the_gap_and_the_revival_lowers_it_onto_the_first_ground_under_its_start()
    {
        using var run = Started();
        Vector2 origin = run.Runner.origin;
        run.Manager.DeathByFall();
        Assert.True(run.Manager.IsGameOver);
        Assert.True(run.Runner.revByFall);
        // Fully frozen, the body stays in the gap instead of falling on.
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, run.Runner.rb!.Constraints);

        using LogCapture log = Log.Capture();
        run.Manager.showAd();
        Assert.True(log.Contains("fallen"));
        // The runner is moved above its start within the call itself, before a frame has run.
        Assert.Equal(origin + new Vector2(0f, 9f), run.Runner.Transform.Position);
        Assert.True(run.RunUntil(() => log.Contains("Ground found"), 1f));
        Assert.NotNull(run.Engine.Objects.Find("heal"));
        // Only the vertical axis is set free, so the runner can come down without drifting or
        // turning.
        Assert.Equal(RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation, run.Runner.rb.Constraints);

        run.Run(2.9f);
        // About 3 s into the revival it is still on its way down, and the world creeps along.
        // Input comes with the landing, within the next 1.3 s.
        Assert.False(run.Runner.EnableInput);
        Assert.True(Globals.gameplaySpeed < 0.35f);
        Assert.True(run.RunUntil(() => run.Runner.EnableInput, 1.3f));
        // Set down at rest 1.6 above the ground's top, it drops onto its feet (0.8 below it) and stays:
        // the fall it was lowered through is not carried on into the ground.
        float standing = run.Runner.Transform.Position.Y - 0.8f;
        Assert.InRange(run.Runner.rb.Velocity.Y, -1f, 1f);
        // The height is checked 0.5 s and again 1.2 s after input returns, so a slow sinking would
        // show as well as a hard landing. By the second check the speed is back at 1.
        run.Run(0.5f);
        Assert.InRange(run.Runner.Transform.Position.Y, standing - 0.1f, standing + 0.1f);
        run.Run(0.7f);
        Assert.InRange(run.Runner.Transform.Position.Y, standing - 0.1f, standing + 0.1f);
        Assert.Equal(1f, Globals.gameplaySpeed);
        Assert.True(run.Runner.isAlive);
    }

    [Fact]
    public void A_fallen_revival_waits_for_ground_however_long_it_takes()
    {
        using var run = Started();
        run.Manager.DeathByFall();
        // With the ground gone, the search under the runner's start finds nothing.
        foreach (var piece in run.Engine.Objects.FindAllWithTag("ground"))
            run.Engine.DestroyImmediate(piece);
        run.Manager.showAd();
        // Longer than a usual descent. Until ground turns up, the body stays frozen, input stays
        // off and the world holds at 0.3.
        run.Run(5f);
        Assert.False(run.Runner.EnableInput);
        Assert.Equal(0.3f, Globals.gameplaySpeed, 3);
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, run.Runner.rb!.Constraints);

        var ground = new DisasterDash.Platform.Core.GameObject(run.Engine, "late ground") { Tag = "ground", Layer = 3 };
        // The box is 1 high and centred 3 below the origin, so its top lies 2.5 below it.
        ground.Transform.Position = run.Runner.origin - new Vector2(0f, 3f);
        ground.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(40f, 1f));
        Assert.True(run.RunUntil(() => run.Runner.EnableInput, 4.5f));
        // Set down 1.6 above that top: -2.5 + 1.6 puts the runner 0.9 below its origin.
        Assert.Equal(run.Runner.origin.Y - 2.5f + 1.6f, run.Runner.Transform.Position.Y, 1);
    }

    /// <summary>A run 1.5 s after play, on the flat start.</summary>
    private static RunScene Started()
    {
        // The caller owns the scene and must dispose it. Globals such as the character or the
        // stock have to be set before this call.
        var run = new RunScene();
        run.Run(0.5f);
        run.Manager.startGameplay();
        run.Run(1.5f);
        return run;
    }
}
