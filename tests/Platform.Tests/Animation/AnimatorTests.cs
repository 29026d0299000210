/*
 * Checks how an Animator drives a SpriteRenderer from an AnimatorController: transitions, playback
 * time, parameters, logging and allocation. Runner builds the controller, Make puts it on an
 * object in a new Engine, and Run advances that engine in steps of 0.02 s, so a clip frame at 10
 * fps lasts five steps. A parameter that drives a transition takes effect in the next step, which
 * is why tests step once before they read the new state. That step adds no time to the state it
 * enters, so playback there is counted from the steps after it.
 */
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tests.Rendering;

namespace DisasterDash.Platform.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 50f;

    /// <summary>
    /// At the default 10 fps a clip lasts frames / 10 seconds, so 3 frames take 0.3 s. Sprites are
    /// named clip/index, which lets a test read both the clip and the frame off the renderer.
    /// </summary>
    private static AnimationClip Clip(string name, int frames, bool loop, float fps = 10f)
    {
        var sprites = new Sprite[frames];
        for (int i = 0; i < frames; i++)
            sprites[i] = TestArt.Sprite(4, 4, name: $"{name}/{i}");
        return new AnimationClip(name, sprites, fps, loop);
    }

    /// <summary>The runner's set in miniature: idle ⇄ run on a bool, damage on a trigger that returns by exit time, death from any state.</summary>
    private static AnimatorController Runner()
    {
        var c = new AnimatorController("runner")
            .AddParameter("isRunning", AnimatorParameterType.Bool)
            .AddParameter("speed", AnimatorParameterType.Float, 1f)
            .AddParameter("damage", AnimatorParameterType.Trigger)
            .AddParameter("death", AnimatorParameterType.Trigger);
        // Added first, so it is the state the Animator starts in; no call marks it as the default.
        AnimatorState idle = c.AddState("idle", Clip("idle", 2, loop: true));
        AnimatorState run = c.AddState("run", Clip("run", 4, loop: true));
        AnimatorState hurt = c.AddState("damage", Clip("damage", 3, loop: false));
        AnimatorState dead = c.AddState("death", Clip("death", 5, loop: false));
        idle.AddTransition(run).When("isRunning");
        run.AddTransition(idle).When("isRunning", AnimatorConditionMode.IfNot);
        // Only run leads to damage, so this trigger moves nothing while idle is current.
        run.AddTransition(hurt).When("damage");
        // Exit time is a share of the clip: 1 means the full 0.3 s, with no parameter to wait for.
        hurt.AddTransition(run).AfterExitTime(1f);
        c.AddAnyStateTransition(dead).When("death");
        return c;
    }

    /// <summary>
    /// The controller is set in the AddComponent callback, so the Animator has it from the start
    /// and can show idle/0 before the first step.
    /// </summary>
    private static (Engine, Animator, SpriteRenderer) Make(AnimatorController controller)
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var go = new GameObject(engine, "hero");
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        Animator a = go.AddComponent<Animator>(x => x.Controller = controller);
        return (engine, a, sr);
    }

    private static void Run(Engine engine, float seconds)
    {
        // Rounds instead of truncating, because a float quotient such as 0.12 / 0.02 may land just
        // under 6 and would lose a step.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
            engine.Step(Frame);
    }

    [Fact]
    public void DefaultStateShowsItsFirstFrameBeforeAnyStep()
    {
        var (_, a, sr) = Make(Runner());

        Assert.True(a.GetCurrentStateInfo().IsName("idle"));
        Assert.Equal("idle/0", sr.Sprite!.Name);
    }

    [Fact]
    public void AnimatorAddedBeforeItsSpriteRendererStillFindsIt()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        // Inside Build the Animator is added while the object has no SpriteRenderer yet. No step
        // follows, so the renderer must have been found by the time Build returns.
        SpriteRenderer sr = engine.Build(() =>
        {
            var go = new GameObject(engine, "hero");
            go.AddComponent<Animator>(x => x.Controller = Runner());
            return go.AddComponent<SpriteRenderer>();
        });

        Assert.Equal("idle/0", sr.Sprite?.Name);
    }

    [Fact]
    public void BoolTriggerAndExitTimeTransitions()
    {
        var (engine, a, sr) = Make(Runner());
        int isRunning = Animator.StringToHash("isRunning");

        a.SetBool(isRunning, true);
        engine.Step(Frame);
        Assert.Equal("run", a.GetCurrentStateInfo().Name);

        a.SetTrigger("damage");
        engine.Step(Frame);
        Assert.Equal("damage", a.GetCurrentStateInfo().Name);
        Assert.False(a.GetBool("damage")); // the transition used the trigger up

        Run(engine, 0.2f); // the damage clip lasts 0.3 s
        Assert.Equal("damage", a.GetCurrentStateInfo().Name);
        Assert.Equal("damage/2", sr.Sprite!.Name);
        // 0.2 s and 0.12 s make 0.32 s, just past the clip's 0.3 s, so the exit time has been
        // reached.
        Run(engine, 0.12f);
        Assert.Equal("run", a.GetCurrentStateInfo().Name);

        a.SetBool("isRunning", false);
        engine.Step(Frame);
        Assert.Equal("idle", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void AnyStateTriggerDoesNotRestartItsOwnState()
    {
        var (engine, a, _) = Make(Runner());
        a.SetTrigger("death");
        engine.Step(Frame);
        Run(engine, 0.2f);
        // About 0.4, as 0.2 s of the 0.5 s clip have played. One more step gives 0.44, while a
        // restart would fall back towards 0.
        float before = a.GetCurrentStateInfo().NormalizedTime;

        a.SetTrigger("death");
        engine.Step(Frame);

        Assert.Equal("death", a.GetCurrentStateInfo().Name);
        Assert.True(a.GetCurrentStateInfo().NormalizedTime > before);
        Assert.True(a.GetBool("death")); // stays set until a transition uses it
    }

    /// <summary>
    /// The time shown is steps times speed: at 0.5, 0.2 s of steps move the clip 0.1 s, which is
    /// frame 1 and 0.1 / 0.4 = 0.25 of the loop. Speed 0 holds the first frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 2, 0.5f)] // the run loop: 4 frames at 10 fps, 0.4 s
    [InlineData(0.5f, 1, 0.25f)]
    [InlineData(0f, 0, 0f)]
    public void SpeedScalesPlayback(float speed, int frame, float normalized)
    {
        var (engine, a, sr) = Make(Runner());
        a.SetBool("isRunning", true);
        engine.Step(Frame);
        // Set after the step that enters run, so that all cases start from the beginning of the
        // loop.
        a.Speed = speed;

        Run(engine, 0.2f);

        Assert.Equal($"run/{frame}", sr.Sprite!.Name);
        Assert.Equal(normalized, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void PlayByNameRestartsOnlyWhenAskedAndUnknownNamesAreLogged()
    {
        var (engine, a, _) = Make(Runner());
        a.Play("death");
        Run(engine, 0.2f);

        // Without a start time, Play on the current state leaves its clock alone at 0.2 / 0.5 =
        // 0.4; with an explicit 0 it rewinds at once, without a step.
        a.Play("death");
        Assert.Equal(0.4f, a.GetCurrentStateInfo().NormalizedTime, 3);
        a.Play("death", 0f);
        Assert.Equal(0f, a.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().Length, 4);

        using LogCapture log = Log.Capture();
        a.Play("nope");
        // Set twice on purpose: the single log line expected below shows that an unknown parameter
        // is reported once and not on every call.
        a.SetFloat("nosuch", 1f);
        a.SetFloat("nosuch", 2f);
        Assert.Equal("death", a.GetCurrentStateInfo().Name);
        Assert.Single(log.Lines, l => l.Message.Contains("'nope'"));
        Assert.Single(log.Lines, l => l.Message.Contains("'nosuch'"));
    }

    [Fact]
    public void ParametersKeepTheirKindsAndControllerListsItsClips()
    {
        AnimatorController c = Runner();
        var (_, a, _) = Make(c);

        Assert.Equal(1f, a.GetFloat("speed"));
        // The hash and the name must reach the same parameter, so this writes by one and the next
        // line reads by the other.
        a.SetFloat(Animator.StringToHash("speed"), 0.25f);
        Assert.Equal(0.25f, a.GetFloat("speed"));
        Assert.Equal(["idle", "run", "damage", "death"], c.AnimationClips.Select(x => x.Name));
        Assert.Equal(0.3f, c.AnimationClips[2].Length, 5);
    }

    [Fact]
    public void ACopyAndTheControllerSetAgainKeepParametersOfTheirOwnStartingFromTheDefaults()
    {
        AnimatorController c = Runner();
        var (engine, a, _) = Make(c);
        a.SetFloat("speed", 3f);

        // The copy shares the controller but holds its own parameter values, so writing to one
        // Animator must not show in the other.
        Animator copy = engine.Instantiate(a.GameObject).GetComponent<Animator>()!;
        copy.SetFloat("speed", 0.5f);
        Assert.Equal(3f, a.GetFloat("speed"));
        Assert.Equal(0.5f, copy.GetFloat("speed"));

        // The same controller again starts its parameters over.
        a.Controller = c;
        Assert.Equal(1f, a.GetFloat("speed"));
        Assert.Equal(0.5f, copy.GetFloat("speed"));
    }

    [Fact]
    public void UnscaledAnimatorRunsThroughAPause()
    {
        var (engine, a, _) = Make(Runner());
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // With the scale at 0, scaled time stands still; only unscaled time can bring the 0.2 s
        // idle clip to its half in 0.1 s.
        engine.Time.TimeScale = 0f;

        Run(engine, 0.1f);

        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void SteadyAnimationAllocatesNothing()
    {
        var (engine, a, _) = Make(Runner());
        int speed = Animator.StringToHash("speed");
        a.SetBool("isRunning", true);
        // Warms up before measuring: entering run and a full pass of its 0.4 s loop happen here,
        // so one-time allocations are not counted.
        Run(engine, 0.5f);

        // Counts this thread only. The 100 steps below cover 2 s, five passes of the loop, so
        // wrapping is measured too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            a.SetFloat(speed, i);
            engine.Step(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
