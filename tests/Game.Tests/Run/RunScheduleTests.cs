/*
 * Steps a headless RunScene through game time and compares the static Globals, the runner's
 * animator and the manager's pending IncreaseDiffeculty call with the expected timetable. The long
 * tests pin the runner with KeepOutOfHarm before startGameplay, so that no death cuts the schedule
 * short, then stop around the moments a step is due. Globals is shared by the whole process, so it
 * is reset before and after each test.
 */
using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.Tests.Run;

/// <summary>The run's clock: the speed ramp at play and the difficulty steps every 65 s.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class RunScheduleTests : IDisposable
{
    public RunScheduleTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void Play_ramps_the_world_from_still_to_full_speed_in_1_1_seconds()
    {
        using var run = new RunScene();
        Animator animator = run.Runner.GetComponent<Animator>()!;
        run.Run(1f);
        // A full second of stepping before startGameplay must leave the world still, although the
        // level is already lvl2.
        Assert.Equal(0f, Globals.gameplaySpeed);
        Assert.Equal(0f, animator.GetFloat("speed"));
        Assert.Equal(Diffeculty.lvl2, Globals.Diffeculty);

        run.Manager.startGameplay();
        run.Run(0.55f);
        // 0.55 s is half of the 1.1 s ramp, so the speed should be near 0.5; the band allows for
        // whole-frame steps.
        Assert.InRange(Globals.gameplaySpeed, 0.45f, 0.55f);
        Assert.Equal(Globals.gameplaySpeed, animator.GetFloat("speed"), 1);
        // 0.55 + 0.6 = 1.15 s, just past the end of the ramp.
        run.Run(0.6f);
        Assert.Equal(1f, Globals.gameplaySpeed);
        Assert.Equal(1f, animator.GetFloat("speed"));
        Assert.True(run.Runner.EnableInput);
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Undisturbed_the_level_rises_at_67_132_197_and_262_seconds_and_the_schedule_then_ends()
    {
        using var run = new RunScene();
        KeepOutOfHarm(run);
        run.Manager.startGameplay();

        (float At, Diffeculty Before, Diffeculty After, float Speed)[] steps =
        [
            (67f, Diffeculty.lvl2, Diffeculty.lvl3, 1.2f),
            (132f, Diffeculty.lvl3, Diffeculty.lvl4, 1.4f),
            (197f, Diffeculty.lvl4, Diffeculty.lvl5, 1.6f),
            (262f, Diffeculty.lvl5, Diffeculty.lvl6, 1.8f),
        ];
        float now = 0f;
        foreach (var step in steps)
        {
            // Stops 0.1 s short of the step, then runs 1.3 s to 1.2 s past it, which gives the
            // speed time to settle. For the second row this is 131.9 - 68.2 = 63.7 s.
            run.Run(step.At - 0.1f - now);
            Assert.Equal(step.Before, Globals.Diffeculty);
            run.Run(1.3f);
            Assert.Equal(step.After, Globals.Diffeculty);
            Assert.Equal(step.Speed, Globals.gameplaySpeed, 3);
            now = step.At + 1.2f;
        }
        // Runs from 263.2 s to 328 s, beyond 262 + 65 = 327 s where one more step would fall.
        run.Run(328f - now);
        Assert.False(run.Manager.IsInvoking("IncreaseDiffeculty"));
        Assert.Equal(Diffeculty.lvl6, Globals.Diffeculty);
        Assert.Equal(1.8f, Globals.gameplaySpeed, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_that_falls_in_a_pause_or_after_a_death_ends_the_schedule(bool dead)
    {
        using var run = new RunScene();
        KeepOutOfHarm(run);
        run.Manager.startGameplay();
        run.Run(100f);
        Assert.Equal(Diffeculty.lvl3, Globals.Diffeculty);

        // The next step is due at 132 s; the 40 s below carry the clock from 100 to 140 s, so it
        // falls while the run is stopped.
        if (dead)
            run.Runner.die();
        else
            run.Manager.pauseGame();
        run.Run(40f);
        Assert.False(run.Manager.IsInvoking("IncreaseDiffeculty"));

        if (dead)
            run.Manager.showAd();
        else
            run.Manager.resume();
        // 80 s is longer than one 65 s interval, so a schedule that had started again would show
        // up as lvl4.
        run.Run(80f);
        Assert.Equal(Diffeculty.lvl3, Globals.Diffeculty);
        Assert.Equal(1.2f, Globals.gameplaySpeed, 3);
    }

    /// <summary>Holds the runner high above the world, where no gap or hazard reaches it.</summary>
    internal static void KeepOutOfHarm(RunScene run)
    {
        // The field may still be null, so the component is the fallback. Only the height changes,
        // and FreezeAll then keeps the body there.
        Rigidbody2D body = run.Runner.rb ?? run.Runner.GetComponent<Rigidbody2D>()!;
        body.Position = new Vector2(body.Position.X, 30f);
        body.Constraints = RigidbodyConstraints2D.FreezeAll;
    }
}
