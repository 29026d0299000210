/*
 * Pins down when the engine calls component callbacks and when destruction takes effect. Probe
 * components write "label.callback" entries into a shared journal, and each test steps the engine
 * and compares the journal with the exact order expected. Awake and OnEnable come when an active
 * object gets its component or is first activated, while Start waits for the next Step.
 * Engine.Destroy takes effect at the end of a frame, DestroyImmediate at once.
 */
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Rethrowing makes an exception inside a callback fail the test instead of only being logged.
    /// </summary>
    private static Engine NewEngine() => new(seed: 1) { RethrowExceptions = true };

    [Fact]
    public void CallbacksRunInLifecycleOrder()
    {
        Engine engine = NewEngine();
        var journal = new List<string>();
        var obj = new GameObject(engine, "a");
        obj.AddComponent<Probe>(p => p.Journal = journal);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        // One step of 0.02 runs exactly one FixedUpdate; a different step length could change that
        // count and the journals expected here.
        engine.Step(0.02f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);

        journal.Clear();
        engine.Destroy(obj);
        Assert.False(obj.IsDestroyed); // deferred to the end of the frame
        // The doomed object still gets its full frame; OnDisable and OnDestroy follow after
        // LateUpdate.
        engine.Step(0.02f);
        Assert.Equal(["p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], journal);
        Assert.True(obj.IsDestroyed);

        journal.Clear();
        engine.Step(0.02f);
        Assert.Empty(journal);
    }

    [Fact]
    public void BuildBatchHoldsAwakeUntilSceneValuesAreSet()
    {
        Engine engine = NewEngine();
        var journal = new List<string>();
        engine.Build(() =>
        {
            var a = new GameObject(engine, "a");
            a.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "a"; });
            var b = new GameObject(engine, "b");
            var probe = b.AddComponent<Probe>();
            probe.Journal = journal; // set after AddComponent: still before Awake
            probe.Label = "b";
            Assert.Empty(journal);
            return 0;
        });
        // Both objects wake before either is enabled, so an OnEnable in a batch can rely on the
        // Awake of the others.
        Assert.Equal(["a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable"], journal);
    }

    [Fact]
    public void InactiveObjectsWakeOnFirstActivationAndDisableWithTheirParent()
    {
        Engine engine = NewEngine();
        var journal = new List<string>();
        var parent = new GameObject(engine, "parent");
        GameObject child = parent.CreateChild("child");
        // The parent is switched off before the component is added, so the child has never been
        // active in the hierarchy and Awake is held back.
        parent.SetActive(false);
        child.AddComponent<Probe>(p => p.Journal = journal);
        engine.Step(0.02f);
        Assert.Empty(journal);

        parent.SetActive(true);
        engine.Step(0.02f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);

        journal.Clear();
        parent.SetActive(false);
        engine.Step(0.02f);
        // Switched off by its parent, the child gets OnDisable during SetActive and nothing from
        // the step. Its own ActiveSelf stays true, so it would return with the parent.
        Assert.Equal(["p.OnDisable"], journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameCallbacksButStartsWhenEnabled()
    {
        Engine engine = NewEngine();
        var journal = new List<string>();
        var obj = new GameObject(engine, "a");
        // Disabled in the setup callback, before Awake. Awake depends only on the object being
        // active, while OnEnable and Start wait for the component to be enabled.
        Probe probe = obj.AddComponent<Probe>(p => { p.Journal = journal; p.Enabled = false; });
        engine.Step(0.02f);
        Assert.Equal(["p.Awake"], journal);
        probe.Enabled = true;
        engine.Step(0.02f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void DestroyingDuringUpdateIsSafeAndDelayedDestroyWaits()
    {
        Engine engine = NewEngine();
        var journal = new List<string>();
        var victim = new GameObject(engine, "victim");
        victim.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "v"; });
        var killer = new GameObject(engine, "killer");
        // Destroys another object in the middle of the Update pass, while the engine is still
        // going through components.
        killer.AddComponent<Probe>(p => p.OnUpdateDo = _ => engine.Destroy(victim));
        var timed = new GameObject(engine, "timed");
        engine.Destroy(timed, 1f);

        engine.Step(0.02f);
        // Destroyed at the end of the same step in which Update asked for it.
        Assert.True(victim.IsDestroyed);
        Assert.Contains("v.OnDestroy", journal);

        // With the step above this makes 49 steps, or 0.98 seconds, just short of the 1 second
        // delay. Two more reach 1.02, which leaves room for rounding in the summed time.
        for (int i = 0; i < 48; i++)
            engine.Step(0.02f);
        Assert.False(timed.IsDestroyed);
        engine.Step(0.02f);
        engine.Step(0.02f);
        Assert.True(timed.IsDestroyed);
    }

    [Fact]
    public void DestroyImmediateTakesChildrenAlongAndUnregistersTags()
    {
        Engine engine = NewEngine();
        var journal = new List<string>();
        var root = new GameObject(engine, "root") { Tag = "ground" };
        GameObject child = root.CreateChild("child");
        child.Tag = "coin";
        child.AddComponent<Probe>(p => p.Journal = journal);
        Assert.Same(child, engine.Objects.FindWithTag("coin"));

        // No Step follows, so the children's callbacks and the tag removal must all happen inside
        // this call.
        engine.DestroyImmediate(root);
        Assert.True(child.IsDestroyed);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy"], journal);
        Assert.Null(engine.Objects.FindWithTag("coin"));
        Assert.Null(engine.Objects.FindWithTag("ground"));
    }

    [Fact]
    public void FindByTagSkipsInactiveAndFindsChildrenByPath()
    {
        Engine engine = NewEngine();
        var hidden = new GameObject(engine, "hidden") { Tag = "Player" };
        hidden.SetActive(false);
        var shown = new GameObject(engine, "hero") { Tag = "Player" };
        GameObject a = shown.CreateChild("a");
        a.CreateChild("b");
        // The hidden object was tagged first, so returning the hero shows that inactive objects
        // are passed over rather than the first match being taken.
        Assert.Same(shown, engine.Objects.FindWithTag("Player"));
        Assert.Single(engine.Objects.FindAllWithTag("Player"));
        // The path is relative to the transform and goes down one name per slash; a missing last
        // part gives null, not the nearest match.
        Assert.Equal("b", shown.Transform.Find("a/b")?.GameObject.Name);
        Assert.Null(shown.Transform.Find("a/c"));
    }

    [Fact]
    public void ExceptionsAreLoggedAndTheLoopGoesOnUnlessRethrowing()
    {
        // Built without RethrowExceptions, unlike the other tests, so that the engine catches the
        // exception itself.
        var engine = new Engine(seed: 1);
        var obj = new GameObject(engine, "a");
        int updates = 0;
        obj.AddComponent<Probe>(p => p.OnUpdateDo = _ => { updates++; throw new InvalidOperationException("boom"); });
        using var log = Log.Capture();
        engine.Step(0.02f);
        engine.Step(0.02f);
        // A second update shows that the throwing component was not switched off after its first
        // exception.
        Assert.Equal(2, updates);
        Assert.Equal(2, engine.ExceptionCount);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }
}
