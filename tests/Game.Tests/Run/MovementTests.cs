/*
 * Plays the runner in a RunScene with scripted presses and checks its velocity, ground and water
 * flags, and jetpack fuel. Started gives a run already half a second into play; Hold sets a press
 * that lasts until the next Hold, and Run or RunUntil lets time pass. Water and Pickup place their
 * object right on the runner, and the tests then run a few frames so that the contact takes
 * effect. The scene depends on static state in Globals, which is reset around each test.
 */
using System.Numerics;
using DisasterDash.Game.Run;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.Tests.Run;

/// <summary>The runner's moves on the real start of a run: jumps, the stop pull, water and the jetpack.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class MovementTests : IDisposable
{
    public MovementTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void A_press_held_through_a_landing_jumps_again_at_once()
    {
        using RunScene run = Started();
        run.Hold(true);
        int takeoffs = 0, longestOnGround = 0, onGround = 0;
        bool wasGrounded = true;
        for (int f = 0; f < 150; f++)
        {
            run.Run(RunScene.Frame);
            bool grounded = run.Runner.isGrounded;
            // A take-off is the change from grounded to not grounded between two frames.
            if (wasGrounded && !grounded)
                takeoffs++;
            onGround = grounded ? onGround + 1 : 0;
            // Ground time counts only after the first take-off, so standing before the first jump
            // does not spoil the measure.
            if (takeoffs > 0)
                longestOnGround = Math.Max(longestOnGround, onGround);
            wasGrounded = grounded;
        }
        Assert.True(takeoffs >= 2, $"{takeoffs} take-offs");
        Assert.True(longestOnGround <= 3, $"stood {longestOnGround} frames between jumps");
    }

    [Fact]
    public void Letting_go_in_the_air_ends_the_rise_and_a_new_press_in_the_air_does_not_resume_it()
    {
        using RunScene run = Started();
        run.Hold(true);
        run.Run(0.1f);
        Assert.False(run.Runner.isGrounded);
        // While the press carries the rise, the stop pull is off. Letting go turns it on, and it
        // must then stay on through a new press in the air.
        Assert.False(run.Runner._stopJump!.Enabled);

        run.Hold(false);
        run.Run(RunScene.Frame * 2);
        Assert.True(run.Runner._stopJump.Enabled);
        run.Hold(true);
        float before = run.Runner.rb!.Velocity.Y;
        run.Run(RunScene.Frame * 2);
        Assert.True(run.Runner._stopJump.Enabled);
        Assert.True(run.Runner.rb.Velocity.Y < before);
    }

    [Fact]
    public void In_water_a_held_press_dives_unless_the_runner_came_in_standing()
    {
        using RunScene run = Started();
        // A short hop first, so that the runner is in the air when the water appears and counts as
        // having come in swimming, not standing.
        run.Hold(true);
        run.Run(RunScene.Frame * 3);
        run.Hold(false);
        run.Run(0.1f);
        GameObject water = Water(run);
        run.Run(RunScene.Frame * 2);
        Assert.True(run.Runner.isSwimming);
        Assert.False(run.Runner.isGrounded);
        run.Hold(true);
        run.Run(RunScene.Frame * 4);
        // The same press that lifts a standing runner drives this one downwards.
        Assert.True(run.Runner.rb!.Velocity.Y < -9f, $"vy {run.Runner.rb.Velocity.Y}");

        // Back on the ground under water, contacts count for nothing; leaving the water finds the ground below.
        run.Hold(false);
        // Near-zero vertical speed shows that the dive has ended on the ground, although
        // isGrounded stays false under water.
        Assert.True(run.RunUntil(() => MathF.Abs(run.Runner.rb.Velocity.Y) < 0.01f, 1f));
        Assert.False(run.Runner.isGrounded);
        // The box is 14 high, so moving it up by 100 takes it clear of the runner and ends the
        // contact.
        water.Transform.Position += new Vector2(0f, 100f);
        run.Run(RunScene.Frame * 3);
        Assert.False(run.Runner.isSwimming);
        Assert.True(run.Runner.isGrounded);

        // This time the water comes over a runner who is standing, so it stays grounded while
        // swimming and the press jumps.
        Water(run);
        run.Run(RunScene.Frame * 2);
        Assert.True(run.Runner.isSwimming);
        Assert.True(run.Runner.isGrounded);
        run.Hold(true);
        run.Run(RunScene.Frame * 2);
        Assert.True(run.Runner.rb.Velocity.Y > 8f, $"vy {run.Runner.rb.Velocity.Y}");
    }

    [Fact]
    public void A_full_tank_gives_two_seconds_of_thrust_then_the_jetpack_flies_off()
    {
        using RunScene run = Started();
        run.Runner.JetpackDelay = 2f;
        Jetpack pack = Pickup(run);
        run.Run(RunScene.Frame * 2);
        Assert.True(run.Runner.hasJetpack);
        Assert.Same(run.Runner.Transform, pack.Transform.Parent);
        Assert.Equal(1f, run.Runner.jetpackFuel);

        run.Hold(true);
        // Timing starts at lift-off, the moment from which the two seconds of thrust are measured.
        Assert.True(run.RunUntil(() => !run.Runner.isGrounded, 0.2f));
        float start = (float)run.Engine.Time.Time;
        run.Run(1f);
        // One second of a two-second tank leaves about half, with some room for the frames around
        // lift-off.
        Assert.InRange(run.Runner.jetpackFuel, 0.45f, 0.55f);
        Assert.Equal(run.Runner.jetpackFuel, run.Runner.fuelGauge!.FillAmount, 3);
        Assert.True(run.RunUntil(() => !run.Runner.hasJetpack, 1.5f));
        Assert.InRange((float)run.Engine.Time.Time - start, 1.95f, 2.1f);
        // The spent pack is let go first and destroyed later, within 1.3 s.
        Assert.Null(pack.Transform.Parent);
        Assert.True(run.RunUntil(() => pack.IsDestroyed, 1.3f));
    }

    [Fact]
    public void A_second_jetpack_refills_the_tank_and_the_first_flies_away()
    {
        using RunScene run = Started();
        Jetpack first = Pickup(run);
        run.Run(RunScene.Frame * 2);
        run.Hold(true);
        run.Run(0.5f);
        // Some fuel must be gone, or the refill below would show nothing.
        Assert.True(run.Runner.jetpackFuel < 1f);

        Jetpack second = Pickup(run);
        run.Run(RunScene.Frame * 2);
        Assert.Same(second, run.Runner.jetpack);
        // Refilled, less the thrust of the two frames since.
        Assert.True(run.Runner.jetpackFuel > 0.97f);
        Assert.Equal(run.Runner.jetpackFuel, run.Runner.fuelGauge!.FillAmount, 3);
        // The first pack has no parent any more, so the runner carries only the second.
        Assert.Null(first.Transform.Parent);
    }

    /// <summary>
    /// The item is a slot with the jetpack somewhere below it, so the component is searched for
    /// among the children. Nothing is picked up until the caller runs some frames.
    /// </summary>
    private static Jetpack Pickup(RunScene run)
    {
        GameObject slot = run.Engine.Instantiate(new WorldGroundItems(run.Context, 0f).Jetpack(), run.Runner.Transform.Position);
        return slot.GetComponentInChildren<Jetpack>()!;
    }

    /// <summary>
    /// A trigger box centred on the runner, reaching 30 to each side and 7 up and down, so a jump
    /// or dive stays within it for the few frames a test needs.
    /// </summary>
    private static GameObject Water(RunScene run)
    {
        var water = new GameObject(run.Engine, "test water") { Tag = "water" };
        water.Transform.Position = run.Runner.Transform.Position;
        water.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(60f, 14f);
        });
        return water;
    }

    /// <summary>
    /// Half a second passes before play starts and another after it. The caller owns the scene and
    /// must dispose of it.
    /// </summary>
    private static RunScene Started()
    {
        var run = new RunScene();
        run.Run(0.5f);
        run.Manager.startGameplay();
        run.Run(0.5f);
        return run;
    }
}
