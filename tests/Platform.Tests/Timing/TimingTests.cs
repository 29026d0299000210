/*
 * Checks delayed calls, coroutines and frame time by stepping the engine with fixed frame lengths,
 * so times are counted in steps and not measured. Probe and Relay components receive the delayed
 * calls, while small iterator methods serve as coroutines that write their progress into a list.
 * Tests compare that list after a known number of steps: with 0.02 s a frame, 50 steps make one
 * second. PendingCount and RunningCount show that nothing stays scheduled after a cancel, a
 * destroy or a deactivation.
 */
using System.Collections;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Tests.Core;
using DisasterDash.Platform.Timing;

namespace DisasterDash.Platform.Tests.Timing;

public class TimingTests
{
    private static (Engine, Probe, List<string>) Setup()
    {
        var engine = new Engine(7) { RethrowExceptions = true };
        var journal = new List<string>();
        var probe = new GameObject(engine, "o").AddComponent<Probe>(p => p.Journal = journal);
        // Drops whatever the component wrote while it was being created, so tests see only later
        // entries.
        journal.Clear();
        return (engine, probe, journal);
    }

    private static int Pings(List<string> j) => j.Count(s => s == "p.Ping");

    [Fact]
    public void InvokeFiresOnceAtItsTimeAndRepeatingKeepsItsRate()
    {
        var (engine, probe, journal) = Setup();
        probe.Invoke(nameof(Probe.Ping), 1f);
        for (int i = 0; i < 49; i++)
            engine.Step(0.02f);
        Assert.Equal(0, Pings(journal)); // t = 0.98
        engine.Step(0.02f);
        Assert.Equal(1, Pings(journal)); // t = 1.00
        for (int i = 0; i < 100; i++)
            engine.Step(0.02f);
        Assert.Equal(1, Pings(journal));

        journal.Clear();
        probe.InvokeRepeating(nameof(Probe.Ping), 0.5f, 1f);
        // 175 steps of 0.02 s make 3.5 s, so the last of the four calls falls on the final step.
        // This fails if the repeat rate drifts by a frame.
        for (int i = 0; i < 175; i++)
            engine.Step(0.02f); // 3.5 s: calls at 0.5, 1.5, 2.5, 3.5
        Assert.Equal(4, Pings(journal));
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        probe.CancelInvoke(nameof(Probe.Ping));
        for (int i = 0; i < 100; i++)
            engine.Step(0.02f);
        Assert.Equal(4, Pings(journal));
    }

    [Fact]
    public void TimedCallsFollowTimeScaleAndDieWithTheirComponent()
    {
        var (engine, probe, journal) = Setup();
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        // At scale 0 two seconds of frames pass without the 0.1 s call becoming due; it stays
        // pending.
        engine.Time.TimeScale = 0f;
        for (int i = 0; i < 100; i++)
            engine.Step(0.02f);
        Assert.Equal(0, Pings(journal));
        engine.Time.TimeScale = 1f;
        probe.Invoke(nameof(Probe.Ping), 0.5f);
        // Two calls are pending here, the paused one and the new one. The 50 steps that follow
        // reach past both due times, so silence means they were dropped with their object.
        engine.Destroy(probe.GameObject);
        for (int i = 0; i < 50; i++)
            engine.Step(0.02f);
        Assert.Equal(0, Pings(journal));
        Assert.Equal(0, engine.Timers.PendingCount);
    }

    private sealed class Relay : Component
    {
        public Relay? Other;
        public readonly List<string> Calls = [];

        // Due together with the other's Late: cancels it and asks for two new calls, one at once.
        public void Early()
        {
            Calls.Add("early");
            Other!.CancelInvoke(nameof(Late));
            Other.Invoke(nameof(Late), 0f);
            Invoke(nameof(Again), 0.5f);
        }

        /// <summary>
        /// Writes into the other's list, so a.Calls gathers the entries of both components in one
        /// order.
        /// </summary>
        public void Late() => Other!.Calls.Add("late");

        public void Again() => Calls.Add("again");
    }

    [Fact]
    public void CallsCancelledAndRescheduledFromADueCallRunOnceEach()
    {
        var engine = new Engine(7) { RethrowExceptions = true };
        var a = new GameObject(engine, "a").AddComponent<Relay>();
        var b = new GameObject(engine, "b").AddComponent<Relay>();
        a.Other = b;
        b.Other = a;
        // Repeated to show that a round leaves nothing behind that disturbs the next one.
        for (int round = 0; round < 3; round++)
        {
            a.Calls.Clear();
            // Both calls fall due in the same frame, and Early is asked for first, so it runs
            // while Late is already due. Late is then cancelled and asked for again at delay 0,
            // and Again follows 0.5 s after Early, at about 0.7 s, inside the 1 s that is stepped.
            a.Invoke(nameof(Relay.Early), 0.2f);
            b.Invoke(nameof(Relay.Late), 0.2f);
            for (int i = 0; i < 50; i++)
                engine.Step(0.02f);
            // Early ran once; the cancelled Late never ran, its replacement once; Again once, later.
            Assert.Equal(["early", "late", "again"], a.Calls);
            Assert.Equal(0, engine.Timers.PendingCount);
        }
    }

    [Fact]
    public void UnknownMethodNameFailsLoudly()
    {
        var (_, probe, _) = Setup();
        // The name is checked when the call is asked for: no step is needed for the exception.
        Assert.Throws<MissingMethodException>(() => probe.Invoke("NoSuchMethod", 1f));
    }

    /// <summary>
    /// Goes through one kind of wait after another, logging after each, so the length of the log
    /// tells which wait the routine is in.
    /// </summary>
    private static IEnumerator Script(List<string> log, Func<bool> gate)
    {
        log.Add("begin");
        yield return null;
        log.Add("next frame");
        yield return new WaitForSeconds(0.5f);
        log.Add("after 0.5");
        yield return new WaitUntil(gate);
        log.Add("gate");
        // Yielding another iterator runs it to its end before this routine goes on.
        yield return Nested(log);
        log.Add("end");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return new WaitForSecondsRealtime(0.1f);
    }

    [Fact]
    public void RoutinesStepThroughTheirWaitsAtExactTimes()
    {
        var (engine, probe, _) = Setup();
        var log = new List<string>();
        bool open = false;
        Coroutine co = probe.StartCoroutine(Script(log, () => open));
        Assert.Equal(["begin"], log); // runs to its first yield at once
        engine.Step(0.02f);
        Assert.Equal(["begin", "next frame"], log);
        // The 0.5 s wait began in the step above, so 24 steps reach 0.48 s and the 25th completes
        // it.
        for (int i = 0; i < 24; i++)
            engine.Step(0.02f);
        Assert.Equal(2, log.Count); // 0.48 s
        engine.Step(0.02f);
        Assert.Equal("after 0.5", log[^1]);
        engine.Step(0.02f);
        // The gate is still closed, so the extra frame adds nothing to the three entries.
        Assert.Equal(3, log.Count);
        open = true;
        // One step passes the gate and also enters Nested up to its own wait, without a frame lost
        // between them.
        engine.Step(0.02f);
        Assert.Equal(["begin", "next frame", "after 0.5", "gate", "nested"], log);
        engine.Time.TimeScale = 0f; // realtime waits run on through a pause
        // Five steps of 0.02 s make up the 0.1 s of the realtime wait, although scaled time stands
        // still.
        for (int i = 0; i < 5; i++)
            engine.Step(0.02f);
        Assert.Equal("end", log[^1]);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivated()
    {
        var (engine, probe, _) = Setup();
        var log = new List<string>();
        // The gate is open from the start, so only the deactivation can keep the routine from
        // reaching its end in the 60 steps.
        probe.StartCoroutine(Script(log, () => true));
        probe.GameObject.SetActive(false);
        for (int i = 0; i < 60; i++)
            engine.Step(0.02f);
        Assert.Equal(["begin"], log);
        Assert.Equal(0, engine.Coroutines.RunningCount);
    }

    private static IEnumerator WaitThenNote(YieldInstruction wait, List<string> log, string name)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void OneKeptWaitServesRoutinesThatStartedAtDifferentTimes()
    {
        var (engine, probe, _) = Setup();
        var log = new List<string>();
        // One wait object is shared by two routines that start 0.5 s apart. The time to resume
        // must therefore belong to each routine: kept in the shared object, the second start would
        // move the first one's end from 1.0 s to 1.5 s.
        var second = new WaitForSeconds(1f);
        probe.StartCoroutine(WaitThenNote(second, log, "first"));
        for (int i = 0; i < 25; i++)
            engine.Step(0.02f); // 0.5 s
        probe.StartCoroutine(WaitThenNote(second, log, "second"));
        for (int i = 0; i < 25; i++)
            engine.Step(0.02f); // 1.0 s
        Assert.Equal(["first"], log);
        for (int i = 0; i < 25; i++)
            engine.Step(0.02f); // 1.5 s
        Assert.Equal(["first", "second"], log);
    }

    private static IEnumerator EveryFrame(List<string> log, string name)
    {
        while (true)
        {
            yield return null;
            log.Add(name);
        }
    }

    private static IEnumerator SwitchOffNextFrame(GameObject target, List<string> log)
    {
        yield return null;
        log.Add("stopper");
        target.SetActive(false);
    }

    [Fact]
    public void ARoutineThatStopsEarlierOnesMidFrameMakesNoLaterOneSkipTheFrame()
    {
        var (engine, probe, _) = Setup();
        var log = new List<string>();
        // Sits on an object of its own, so switching that off stops "a" and "b" but leaves the
        // routines on probe running.
        Probe other = new GameObject(engine, "other").AddComponent<Probe>();
        other.StartCoroutine(EveryFrame(log, "a"));
        other.StartCoroutine(EveryFrame(log, "b"));
        // Started after "a" and "b" and before "c" and "d", so it removes earlier routines in the
        // middle of a pass. If the later ones moved up in the list while it was being walked, "c"
        // or "d" would miss this frame.
        probe.StartCoroutine(SwitchOffNextFrame(other.GameObject, log));
        probe.StartCoroutine(EveryFrame(log, "c"));
        probe.StartCoroutine(EveryFrame(log, "d"));

        engine.Step(0.02f);
        Assert.Equal(["a", "b", "stopper", "c", "d"], log);
        engine.Step(0.02f);
        Assert.Equal(["a", "b", "stopper", "c", "d", "c", "d"], log);
        // Only "c" and "d" are left: "a" and "b" were stopped, and the stopper ran to its end.
        Assert.Equal(2, engine.Coroutines.RunningCount);
    }

    [Fact]
    public void SmoothedFrameTimeFollowsTheFrameTime()
    {
        var engine = new Engine(1);
        // Enough equal frames for the smoothed value to settle at 0.05 to three decimals.
        for (int i = 0; i < 60; i++)
            engine.Step(0.05f);
        Assert.Equal(0.05f, engine.Time.SmoothDeltaTime, 3);
        engine.Step(0.01f);
        // A single short frame pulls the value only part of the way, so it lies strictly between
        // 0.01 and 0.05.
        Assert.InRange(engine.Time.SmoothDeltaTime, 0.011f, 0.049f);
        Assert.Equal(61, engine.Time.FrameCount);
    }
}
