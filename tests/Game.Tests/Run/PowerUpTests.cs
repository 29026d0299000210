/*
 * Checks what power-ups and characters do to the runner's hits, the coin count, the HUD and the
 * stored stock. Stock and character are written to Globals first, because the scene is built from
 * them; Started then brings the run into play. Power-ups are used and hits dealt by direct calls,
 * so the results don't depend on what the runner meets. Shown and Lit turn the HUD's state into
 * values that can be compared.
 */
using DisasterDash.Game.Run;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Tests.Run;

/// <summary>Shields and the other power-ups of the menu, the characters' own powers, and the stored counts.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class PowerUpTests : IDisposable
{
    public PowerUpTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void Coins_taken_in_a_quick_row_count_up_in_one_pop_up_and_a_later_coin_gets_its_own()
    {
        using var run = new RunScene();
        run.Run(0.5f);
        Transform holder = run.Manager.coinHolder!;
        // Coins 0.1 s apart are close enough to join, so five calls give a single pop-up reading
        // 5.
        for (int i = 0; i < 5; i++)
        {
            run.Manager.addScore();
            run.Run(0.1f);
        }
        List<AddedScoreElement> shown = Shown(holder);
        Assert.Single(shown);
        Assert.Equal("5", shown[0].text1!.Value);

        // With the loop's last 0.1 s, 0.7 s have passed since the fifth coin: too late to join its
        // pop-up, but soon enough that it is still showing.
        run.Run(0.6f);
        run.Manager.addScore();
        shown = Shown(holder);
        Assert.Equal(2, shown.Count);
        Assert.Equal("1", shown[^1].text1!.Value);
        run.Run(1.3f);
        Assert.Empty(Shown(holder));
    }

    /// <summary>
    /// Collects the active pop-ups in child order and passes over switched-off children, so the
    /// last entry is the newest one on show.
    /// </summary>
    private static List<AddedScoreElement> Shown(Transform holder)
    {
        var shown = new List<AddedScoreElement>();
        for (int i = 0; i < holder.ChildCount; i++)
        {
            if (holder.GetChild(i).GameObject is { ActiveSelf: true } element && element.GetComponent<AddedScoreElement>() is { } added)
                shown.Add(added);
        }
        return shown;
    }

    [Fact]
    public void A_shield_takes_three_hits_dimming_an_indicator_each_time_with_a_moment_of_slow_motion()
    {
        // With two in stock, one use must leave 1 and give three hits.
        Globals.storeInfo.shield = 2;
        using RunScene run = Started();
        run.Manager.useShield();
        Assert.Equal(3, run.Runner.shield);
        Assert.Equal(1, Globals.storeInfo.shield);
        Assert.Equal("X1", run.Manager.shieldCount!.Value);

        run.Runner.Damage();
        Assert.True(run.Runner.isAlive);
        Assert.Equal(2, run.Runner.shield);
        // The indicators go out from the last to the first: two hits left keep indexes 0 and 1
        // lit.
        Assert.Equal([true, true, false], Lit(run.Manager));
        Assert.NotNull(run.Runner.Transform.Find("shield burst"));
        run.Run(0.3f);
        Assert.Equal(0.6f, run.Engine.Time.TimeScale, 3);
        // 1 s held, then 1 s back up, in slowed game time.
        run.Run(3f);
        // One second of game time at 0.6 lasts about 1.7 s, and the way back up a little over 1 s,
        // so the 3.3 s run since the hit cover both.
        Assert.Equal(1f, run.Engine.Time.TimeScale, 3);

        run.Runner.Damage();
        run.Runner.Damage();
        Assert.Equal([false, false, false], Lit(run.Manager));
        Assert.False(run.Manager.IsGameOver);
        // The three hits are spent, so the fourth one ends the run.
        run.Runner.Damage();
        Assert.True(run.Manager.IsGameOver);
    }

    [Fact]
    public void Nero_starts_with_an_extra_hit_whose_indicator_goes_with_it()
    {
        Globals.selectedPlayer = players.Nero;
        using RunScene run = Started();
        Assert.Equal(1, run.Runner.shield);
        // Index 3 is the extra hit's own indicator, apart from the three that Lit reads.
        Assert.True(run.Manager.shieldsIcon[3].GameObject.ActiveSelf);

        run.Runner.Damage();
        Assert.True(run.Runner.isAlive);
        Assert.False(run.Manager.shieldsIcon[3].GameObject.ActiveSelf);
        run.Runner.Damage();
        Assert.True(run.Manager.IsGameOver);
    }

    [Fact]
    public void Rocky_carries_a_small_magnet_for_the_whole_run()
    {
        Globals.selectedPlayer = players.Rocky;
        using RunScene run = Started();
        // The field hangs under the runner from the start, without a call to userMagnet.
        Magnet field = run.Runner.GetComponentInChildren<Magnet>()!;
        Assert.Equal(0.75f, field.Transform.LocalScale.X, 3);
        Assert.True(run.Manager.magnetIcon!.ActiveSelf);
    }

    [Fact]
    public void Stored_counts_never_drop_below_zero_and_each_lasting_power_up_is_used_once()
    {
        Globals.storeInfo.shield = 1;
        Globals.storeInfo.magnet = 3;
        Globals.storeInfo.doublecoin = 0;
        Globals.selectedPlayer = players.Nero;
        using RunScene run = Started();

        run.Manager.useShield();
        // Cleared by hand so that anything the second use gave would show. With the stock at 0 it
        // must neither add hits nor take the stock to -1.
        run.Runner.shield = 0;
        run.Manager.useShield();
        Assert.Equal(0, Globals.storeInfo.shield);
        Assert.Equal(0, run.Runner.shield);

        run.Manager.userMagnet();
        // Used while the first magnet is still working, so the stock goes from 3 to 2 and not to
        // 1, and no second field is added.
        run.Manager.userMagnet();
        Assert.Equal(2, Globals.storeInfo.magnet);
        var fields = new List<Magnet>();
        run.Runner.GameObject.GetComponentsInChildren(fields);
        Assert.Single(fields);

        // Nothing is in stock, so the use is refused and the count stays at 0.
        run.Manager.useDoubleCoin();
        Assert.False(run.Manager.doubleCoin);
        Assert.Equal(0, Globals.storeInfo.doublecoin);
    }

    [Fact]
    public void With_double_coins_three_coins_count_six()
    {
        Globals.storeInfo.doublecoin = 1;
        using RunScene run = Started();
        // The run has already played for 1.2 s and may have picked up coins, so the count starts
        // from a known 0.
        run.Manager.coins = 0;
        run.Manager.useDoubleCoin();
        for (int i = 0; i < 3; i++)
            run.Manager.addScore();
        Assert.Equal(6, run.Manager.coins);
        Assert.Equal("6", run.Manager._coinsText!.Value);
        Assert.True(run.Manager.doubleCoinIcon!.ActiveSelf);
    }

    /// <summary>
    /// An indicator counts as lit while it is interactable.
    /// </summary>
    private static bool[] Lit(GameplayManager manager) =>
        [manager.shieldsIcon[0].Interactable, manager.shieldsIcon[1].Interactable, manager.shieldsIcon[2].Interactable];

    /// <summary>
    /// Gives a run 1.2 s into play, which the caller must dispose. Anything the run should start
    /// with has to be in Globals before this call.
    /// </summary>
    private static RunScene Started()
    {
        var run = new RunScene();
        run.Run(0.5f);
        run.Manager.startGameplay();
        run.Run(1.2f);
        RunScheduleTests.KeepOutOfHarm(run);
        return run;
    }
}
