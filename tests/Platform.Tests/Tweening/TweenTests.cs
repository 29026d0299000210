/*
 * Checks the easing curves directly, then the tweens that an engine runs: timing, delays, loops,
 * callbacks, handles, targets and memory use. A test starts tweens on local variables through a
 * getter and a setter, or on a transform, and lets Run step the engine in frames of 0.02 s. It
 * then compares the values, callback counts and number of active tweens. Each test has its own
 * engine, so no tween carries over to another.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Platform.Tests.Tweening;

public class TweenTests
{
    private const float Frame = 0.02f;

    private static Engine NewEngine() => new(3) { RethrowExceptions = true };

    /// <summary>
    /// Steps whole frames only: the time is rounded to the nearest multiple of 0.02 s, so 0.06
    /// gives three steps even if the division comes out slightly low.
    /// </summary>
    private static void Run(Engine engine, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            engine.Step(Frame);
    }

    /// <summary>
    /// Expected values follow from the curve formulas at t = 0.5: in-cubic is 0.5³ = 0.125,
    /// out-cubic 1 − 0.125 = 0.875, in-expo 2⁻⁵ = 0.03125, and in-bounce is 1 minus out-bounce.
    /// </summary>
    public static TheoryData<Ease, float> HalfwayValues => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuint, 0.96875f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, MathF.Sin(MathF.PI / 4f) },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.OutCirc, MathF.Sqrt(0.75f) },
        { Ease.InBack, -0.0876975f },
        { Ease.InOutElastic, 0.5f },
        { Ease.OutBounce, 0.765625f },
        { Ease.InBounce, 0.234375f },
        { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(HalfwayValues))]
    public void EasingCurvesHaveTheirStandardHalfwayValue(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 5);

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOne()
    {
        // Going through the enum covers a newly added curve without a change here. The comparison
        // is exact, which a bare formula may miss: 2^(10(t − 1)) gives about 0.001 at t = 0.
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    [Fact]
    public void FloatTweenFollowsItsCurveAtExactTimesAndCompletesOnce()
    {
        Engine engine = NewEngine();
        float value = 0f;
        int completions = 0, updates = 0;
        engine.Tweens.To(() => value, v => value = v, 10f, 1f).OnUpdate(() => updates++).OnComplete(() => completions++);
        Run(engine, 0.5f);
        Assert.Equal(7.5f, value, 4); // out-quad, the default, at half time
        // This stops at 0.98 s, one frame short, so a tween that ends early is caught.
        Run(engine, 0.48f);
        Assert.Equal(0, completions);
        Run(engine, 0.02f);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        // One update per frame for 50 frames, with the completing frame included.
        Assert.Equal(50, updates);
        Run(engine, 1f);
        Assert.Equal(1, completions);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenTheDelayEnds()
    {
        Engine engine = NewEngine();
        float value = 0f;
        // The tween spans 0.5 s to 1.5 s, so the check at 1.0 s falls at its middle. With the
        // start read late, that is 4 + 6 × 0.5 = 7; a start read on creation would give 5.
        engine.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(engine, 0.3f);
        Assert.Equal(0f, value);
        value = 4f; // moved by someone else while the tween waits
        Run(engine, 0.7f); // half-way through the tween
        Assert.Equal(4f + 6f * 0.5f, value, 4);
    }

    [Fact]
    public void IntTweenRoundsAndFromOverridesTheStart()
    {
        Engine engine = NewEngine();
        int speed = 0;
        engine.Tweens.To(() => speed, v => speed = v, 3, 0.2f).SetEase(Ease.Linear).From(1f);
        // The result must be rounded to 2; cutting off the fraction would leave 1.
        Run(engine, 0.06f); // 1 + 2 × 0.3 = 1.6
        Assert.Equal(2, speed);
        Run(engine, 0.14f);
        Assert.Equal(3, speed);
    }

    [Fact]
    public void KillStopsWithoutCompletingAndCompleteHonoursWithCallbacks()
    {
        Engine engine = NewEngine();
        float a = 0f, b = 0f, c = 0f;
        int aDone = 0, bDone = 0, cDone = 0;
        Tween ta = engine.Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        Tween tb = engine.Tweens.To(() => b, v => b = v, 1f, 1f).OnComplete(() => bDone++);
        Tween tc = engine.Tweens.To(() => c, v => c = v, 1f, 1f).OnComplete(() => cDone++);
        Run(engine, 0.4f);
        // Three ways to end early: Kill leaves the value where it is, Complete without callbacks
        // jumps to the end silently, and Kill with complete jumps there and calls OnComplete.
        ta.Kill();
        tb.Complete(withCallbacks: false);
        tc.Kill(complete: true);
        // A further second shows that none of the ended tweens goes on writing.
        Run(engine, 1f);
        Assert.Equal(0.4f, a, 4);
        Assert.Equal((1f, 0), (b, bDone));
        Assert.Equal((1f, 1), (c, cDone));
        Assert.Equal(0, aDone);
        Assert.False(ta.IsActive || tb.IsActive || tc.IsActive);
    }

    [Fact]
    public void AStaleHandleDoesNotTouchTheTweenThatReusedItsSlot()
    {
        Engine engine = NewEngine();
        float a = 0f, b = 0f;
        // At 0.1 s long, this tween is over after the 0.2 s run, which makes its handle stale.
        Tween old = engine.Tweens.To(() => a, v => a = v, 1f, 0.1f);
        Run(engine, 0.2f);
        Assert.False(old.IsActive);
        for (int i = 0; i < 40; i++) // enough to cycle through the pool
            engine.Tweens.To(() => b, v => b = v, 1f, 1f);
        // Both calls must do nothing: had either reached a new tween, fewer than 40 would still be
        // active.
        old.Kill();
        old.Complete();
        Assert.Equal(40, engine.Tweens.ActiveCount);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheTimeScaleIsZero()
    {
        Engine engine = NewEngine();
        float scaled = 0f, unscaled = 0f;
        engine.Time.TimeScale = 0f;
        engine.Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        // SetUpdate(true) makes this tween follow unscaled time, so it finishes in 25 frames while
        // the other stays at 0.
        engine.Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(true);
        Run(engine, 0.5f);
        Assert.Equal((0f, 1f), (scaled, unscaled));
    }

    [Fact]
    public void KillAllAndCompleteAllActOnlyOnTheirTarget()
    {
        Engine engine = NewEngine();
        var one = new GameObject(engine, "one");
        var two = new GameObject(engine, "two");
        int oneDone = 0;
        one.Transform.TweenPosition(new Vector2(10f, 0f), 1f).OnComplete(() => oneDone++);
        one.Transform.TweenLocalScale(2f, 1f);
        two.Transform.TweenPosition(new Vector2(0f, 10f), 1f);
        Run(engine, 0.5f);
        Assert.True(engine.Tweens.IsTweening(one.Transform));
        // The return value counts the tweens ended, here position and scale; only the position
        // tween has a callback, so oneDone is 1.
        Assert.Equal(2, engine.Tweens.CompleteAll(one.Transform, withCallbacks: true));
        Assert.Equal((new Vector2(10f, 0f), 1), (one.Transform.Position, oneDone));
        Assert.Equal(1, engine.Tweens.KillAll(two.Transform));
        float stopped = two.Transform.Position.Y;
        Run(engine, 1f);
        Assert.Equal(stopped, two.Transform.Position.Y);
        Assert.False(engine.Tweens.IsTweening(one.Transform));
    }

    [Fact]
    public void TweensOfADestroyedTargetDieQuietly()
    {
        Engine engine = NewEngine();
        var obj = new GameObject(engine, "coin");
        int done = 0;
        obj.Transform.TweenLocalScale(1.6f, 0.15f).OnComplete(() => done++);
        engine.Step(Frame);
        // The setter throws, so a single update after the destruction would show up. The tween is
        // started after the step and thus has not run before its target goes.
        engine.Tweens.To(() => 0f, _ => throw new InvalidOperationException("target gone"), 1f, 1f).SetTarget(obj);
        engine.DestroyImmediate(obj);
        Run(engine, 1f);
        Assert.Equal(0, done);
        Assert.Equal(0, engine.Tweens.ActiveCount);
        Assert.Equal(0, engine.ExceptionCount);
    }

    [Fact]
    public void YoyoLoopsReturnToTheStartAndEndlessLoopsNeverComplete()
    {
        Engine engine = NewEngine();
        float x = 0f, y = 0f;
        int yDone = 0;
        // Two yoyo loops are one way out and one back, 0.5 s each. At 0.7 s the second is 0.2 s
        // in, so x is 1 − 0.4 = 0.6.
        engine.Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Tween endless = engine.Tweens.To(() => y, v => y = v, 1f, 0.5f).SetLoops(-1).OnComplete(() => yDone++);
        Run(engine, 0.7f);
        Assert.Equal(0.6f, x, 4); // on the way back
        Run(engine, 0.3f);
        Assert.Equal(0f, x);
        // Ten more loops pass, and OnComplete must not fire at the end of any of them.
        Run(engine, 5f);
        Assert.True(endless.IsActive);
        Assert.Equal(0, yDone);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        Engine engine = NewEngine();
        var obj = new GameObject(engine, "o");
        float f = 0f;
        // The tweens last 100 s and the test runs for about 4 s, so none ends inside the measured
        // stretch.
        obj.Transform.TweenPosition(new Vector2(5f, 5f), 100f);
        obj.Transform.ShakePosition(100f, 1f, 10);
        engine.Tweens.To(() => f, v => f = v, 1f, 100f).OnUpdate(() => f += 0f);
        // This step and the update after it get first-run work out of the way before the byte
        // count is taken.
        engine.Step(Frame);
        engine.Tweens.Update(Frame, Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Update is called directly, so the count covers the tweens and not the rest of an engine
        // step.
        for (int i = 0; i < 200; i++)
            engine.Tweens.Update(Frame, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
