/*
 * Checks the bot in two ways. With bot: true it is the engine's input source and plays alone,
 * while the tests read its counters or the state of the run; in the jump test the test holds the
 * press itself and calls the bot's clock, sight and flight directly. A forecast is always made
 * between two engine steps and then compared with what the engine does. RunBotClock is advanced
 * once per frame, between steps, and its StepsThisFrame then speaks of the frame about to run.
 */
using System.Globalization;
using System.Text;
using DisasterDash.Game.Run;
using DisasterDash.Game.Run.Bot;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.Tests.Run;

/// <summary>
/// The bot plays a run by itself, well, and a seed replays the same run exactly; what it foresees
/// (the physics steps, a jump's landing, a flood's water) is what the run then does.
/// </summary>
[Collection(GlobalsCollection.Name)]
public sealed class BotTests : IDisposable
{
    public BotTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void The_bot_presses_play_and_runs_jumping_gaps_and_hazards_on_its_own()
    {
        using var run = new RunScene(seed: 5, bot: true);
        // The cast holds only because the scene was made with bot: true.
        var bot = (RunBot)run.Engine.InputSource!;
        run.Run(40f);
        Assert.Equal(1, bot.Runs);
        Assert.Equal(0, bot.Deaths);
        Assert.True(bot.HeldFrames > 60, $"{bot.HeldFrames} frames held");
        Assert.True(run.Manager.Distance > 300, $"distance {run.Manager.Distance}");
        Assert.True(run.Manager.HasStarted);
    }

    [Fact]
    public void Over_two_minutes_on_each_of_five_seeds_the_bot_dies_at_most_once_in_all()
    {
        // Two minutes take in the first difficulty step, floods, jetpacks and trampolines.
        int[] seeds = [1, 2, 3, 5, 7];
        var deaths = new StringBuilder();
        int total = 0;
        foreach (int seed in seeds)
        {
            // The seeds share static state, so each run must start from a reset one. The scene of
            // the previous seed has been disposed by then, at the end of its loop pass.
            Globals.ResetForTests();
            using var run = new RunScene(seed, bot: true);
            var bot = (RunBot)run.Engine.InputSource!;
            run.Run(120f);
            total += bot.Deaths;
            deaths.Append(CultureInfo.InvariantCulture, $"seed {seed}: {bot.Deaths}; ");
        }
        Assert.True(total <= 1, deaths.ToString());
    }

    [Fact]
    public void The_same_seed_replays_the_same_run_and_another_seed_another()
    {
        string first = Fingerprint(7);
        string again = Fingerprint(7);
        // A different seed must give a different trace, or the equality above could come from a
        // fingerprint that never changes.
        string other = Fingerprint(8);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(20)]
    [InlineData(40)]
    public void A_foreseen_jump_lands_on_the_very_step_the_runner_does(int hold)
    {
        using var run = new RunScene(seed: 2);
        Engine engine = run.Engine;
        var clock = new RunBotClock();
        var sight = new RunBotSight();
        var flight = new RunBotFlight();
        float unitSpeed = UnitSpeed(engine);
        clock.Advance(engine);
        // The clock follows the frames from before the start of play, so it already has ten behind
        // it when the world begins to move.
        for (int f = 0; f < 10; f++)
            Next(run, clock, held: false);
        run.Manager.startGameplay();

        // Once the world runs at full speed, with the runner at rest on ground and a step coming in
        // this frame, foresee the jump (a landing, not a loss).
        Flight foreseen = default;
        float rest = 0f;
        for (int f = 0; f < 600 && foreseen.End != FlightEnd.Landed; f++)
        {
            Next(run, clock, held: false);
            // The forecast starts from a standstill on a frame that runs a physics step, so step 0
            // of the flight is the very next step of the engine. The first 150 frames are left out
            // while the world gets up to speed.
            if (f < 150 || !clock.StepsThisFrame || !run.Runner.isGrounded || run.Runner.rb!.Velocity.Y != 0f)
                continue;
            Player runner = run.Runner;
            // The order matters: the runner, the ground ahead and the clock's plan are read first,
            // because Prepare is given the sight and the clock, and TouchesAt and Fly are asked
            // after it.
            flight.ReadRunner(engine, runner, runner.rb!, runner.GetComponent<BoxCollider2D>(), clock.StepSeconds);
            sight.Look(engine, runner.Transform.Position.X);
            clock.Plan(unitSpeed);
            flight.Prepare(sight, clock, RunBotPilot.LookSteps);
            float y = runner.Transform.Position.Y;
            var state = new RunnerState
            {
                Y = y,
                Grounded = true,
                Touches = flight.TouchesAt(y),
                TouchingSteps = RunBotClock.MaxSteps,
                PullOn = runner._stopJump!.Enabled,
            };
            foreseen = flight.Fly(state, 0, hold, jetpack: false);
            // The height at which the runner's transform rests on the landing level: the level's
            // top, plus the runner's feet offset, plus the small resting gap.
            if (foreseen.End == FlightEnd.Landed)
                rest = sight.LevelTop(foreseen.Level) + flight.Feet + RunBotFlight.RestGap;
        }
        // The loop stops as soon as a landing is foreseen, without another frame, so the engine
        // still stands where the forecast began. If no frame gave one, the test fails here.
        Assert.Equal(FlightEnd.Landed, foreseen.End);

        // Play it: the foresight's landing is the step after the landing has settled.
        int step = 0, landed = -1;
        bool left = false;
        while (landed < 0 && step < RunBotPilot.LookSteps)
        {
            // Read before stepping, since Advance moves the clock on to the next frame.
            bool steps = clock.StepsThisFrame;
            // The press is counted in physics steps, not frames. With hold 6 it lasts while 0 to 5
            // steps are done, however many frames without a step lie between.
            run.Hold(step < hold);
            engine.Step(RunScene.Frame);
            clock.Advance(engine);
            if (!steps)
                continue;
            step++;
            Player runner = run.Runner;
            // The runner starts on the ground, so being grounded counts as a landing only after it
            // has left.
            left |= !runner.isGrounded;
            // The height check skips a contact reported before the runner has come up to its
            // resting height.
            if (left && runner.isGrounded && runner.Transform.Position.Y >= rest - 0.01f)
                landed = step;
        }
        Assert.Equal(foreseen.Step, landed);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(37, 60)]
    [InlineData(41, 144)]
    [InlineData(43, 30)]
    public void The_bot_knows_which_frames_run_a_physics_step_even_when_it_starts_late(int startFrame, int framesPerSecond)
    {
        using var run = new RunScene(seed: 3, bot: true);
        Engine engine = run.Engine;
        var counter = new GameObject(engine, "step counter").AddComponent<StepCounter>();
        float frame = 1f / framesPerSecond;
        float unitSpeed = UnitSpeed(engine);
        RunBotClock? clock = null;
        int wrong = 0, judged = 0;
        for (int f = 0; f < 8 * framesPerSecond; f++)
        {
            // From here on the clock has missed startFrame frames and must work out the step
            // rhythm from what it observes.
            if (f == startFrame)
                clock = new RunBotClock();
            bool foreseen = false;
            if (clock is not null)
            {
                // Advance, then Observe, then the reading. All three come before the engine's
                // step, so the answer is a forecast.
                clock.Advance(engine);
                clock.Observe(RunBotSight.LagUnder(engine.Physics, run.Runner.Transform.Position.X), unitSpeed);
                foreseen = clock.StepsThisFrame;
            }
            int before = counter.Steps;
            engine.Step(frame);
            // The bot presses play after a second; two seconds later the world has run long enough to watch.
            if (clock is not null && f >= 3 * framesPerSecond)
            {
                judged++;
                // The comparison binds first: foreseen is set against whether the counter rose.
                // Several steps in one frame count the same as one.
                if (foreseen != counter.Steps > before)
                    wrong++;
            }
        }
        // Without judged frames, zero wrong answers would prove nothing. At 60 frames a second,
        // frames 180 to 479 are judged, 300 in all.
        Assert.True(judged > 0);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void The_bot_foresees_where_a_flood_s_water_will_be()
    {
        using var run = new RunScene(seed: 22, bot: true);
        var sight = new RunBotSight();
        const int Ahead = 30;
        // Forty seconds of frames. Both arrays are filled first and compared afterwards, because a
        // forecast can only be checked thirty frames later.
        var seen = new float[60 * 40];
        var foreseen = new float[seen.Length];
        for (int f = 0; f < seen.Length; f++)
        {
            sight.Look(run.Engine, run.Runner.Transform.Position.X);
            seen[f] = sight.WaterSurface;
            foreseen[f] = sight.SurfaceIn(Ahead * RunScene.Frame);
            run.Engine.Step(RunScene.Frame);
        }
        int compared = 0;
        for (int f = 0; f + Ahead < seen.Length; f++)
        {
            // Negative infinity means no water in sight. Such frames are skipped, as a flood that
            // has not begun cannot be foreseen from the water.
            if (float.IsNegativeInfinity(seen[f]))
                continue;
            compared++;
            // Half a second on, the water is where it was foreseen to be (or gone, as foreseen).
            if (float.IsNegativeInfinity(seen[f + Ahead]))
                Assert.True(float.IsNegativeInfinity(foreseen[f]), $"frame {f}: gone, foreseen at {foreseen[f]}");
            else
                Assert.True(MathF.Abs(seen[f + Ahead] - foreseen[f]) < 0.01f, $"frame {f}: {seen[f + Ahead]} foreseen {foreseen[f]}");
        }
        // The flood rose, stood and sank within the run.
        Assert.True(compared > 400, $"{compared} frames with water");
    }

    /// <summary>
    /// Sets the press before the step so that this frame sees it, and advances the clock after, so
    /// on return StepsThisFrame tells of the next frame.
    /// </summary>
    private static void Next(RunScene run, RunBotClock clock, bool held)
    {
        run.Hold(held);
        run.Engine.Step(RunScene.Frame);
        clock.Advance(run.Engine);
    }

    /// <summary>
    /// Reads the speed from the prefab the ground is made from. It needs a scene with a
    /// GroundHandler and fails without one.
    /// </summary>
    private static float UnitSpeed(Engine engine) =>
        engine.Objects.FindObjectOfType<GroundHandler>()!.GroundPrefab!.GetComponent<groundUnit>()!.speed;

    /// <summary>
    /// Plays 45 s and samples height, distance and coins every 30 frames, which makes 90 lines. Two
    /// runs are equal only if all their samples are.
    /// </summary>
    private static string Fingerprint(int seed)
    {
        Globals.ResetForTests();
        var trace = new StringBuilder();
        using (var run = new RunScene(seed, bot: true))
        {
            for (int f = 0; f < 60 * 45; f++)
            {
                run.Engine.Step(RunScene.Frame);
                // After a death the scene's runner is a destroyed object, so the new one is looked
                // up before its position is read.
                if (run.Runner.IsDestroyed)
                    run.Refind();
                if (f % 30 == 0)
                {
                    // The round-trip format keeps the float's full precision, so even a tiny drift
                    // between two runs shows.
                    trace.Append(run.Runner.Transform.Position.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                        .Append(run.Manager.Distance).Append(' ').Append(run.Manager.coins).Append('\n');
                }
            }
        }
        // Comes after the using block, so the scene is gone before the static state is reset.
        Globals.ResetForTests();
        return trace.ToString();
    }

    /// <summary>Counts the physics steps.</summary>
    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }
}
