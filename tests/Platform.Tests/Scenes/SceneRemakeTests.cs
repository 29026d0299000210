/*
 * Checks what a second load of the active scene does to its objects. Setup registers a Builder for
 * scene 7, loads it, runs three frames and hands back the engine, the builder and one shared log.
 * One test then alters the scene and expects the same objects restored in place, while the other
 * breaks a condition for that and expects a second build. The Builds and Remakes counts tell which
 * path a load took, and the Counter components write their life cycle into the log.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Platform.Tests.Scenes;

/// <summary>A scene whose builder allows it is made anew in place on its next load: the same objects, as built.</summary>
public class SceneRemakeTests
{
    /// <summary>
    /// Value and Log are set by the builder's callback, while Seen fills only as frames run. Awake
    /// logs the size of Seen, so entries left over from an earlier run would show in the log.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Value;
        public List<string> Log = [];
        public readonly List<int> Seen = [];

        protected override void Awake() => Log.Add($"awake {Name} {Value} {Seen.Count}");
        protected override void Start() => Log.Add($"start {Name}");
        protected override void Update() => Seen.Add(++Value);
        protected override void OnDestroy() => Log.Add($"destroy {Name}");
    }

    private sealed class Builder(List<string> log) : ISceneBuilder
    {
        public int BuildIndex => 7;
        public string Name => "run";
        /// <summary>
        /// Read through CanRemake, so a test can flip it after the first build and change what the
        /// next load does.
        /// </summary>
        public bool Keep = true;
        public int Builds;
        public int Remakes;

        public bool CanRemake => Keep;

        public void Build(Engine engine)
        {
            Builds++;
            var root = new GameObject(engine, "root");
            // The remake must return to these configured values, 5 here and 10 on the child. The
            // log is one list shared by both counters, so their entries come out in a single
            // order.
            root.AddComponent<Counter>(c => (c.Value, c.Log) = (5, log));
            GameObject child = root.CreateChild("child", new Vector2(1f, 2f));
            child.AddComponent<Counter>(c => (c.Value, c.Log) = (10, log));
            root.CreateChild("off").SetActive(false);
        }

        public void Remade(Engine engine) => Remakes++;
    }

    private static (Engine Engine, Builder Builder, List<string> Log) Setup()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var log = new List<string>();
        var builder = new Builder(log);
        engine.Scenes.Register(builder);
        engine.Scenes.LoadScene(7);
        // Three updates take the root's counter from 5 to 8 and leave three entries in Seen, so
        // there is run state for a reload to undo.
        for (int i = 0; i < 3; i++)
            engine.Step(1f / 60f);
        return (engine, builder, log);
    }

    [Fact]
    public void A_kept_scene_is_made_anew_in_place_and_what_the_run_added_goes()
    {
        var (engine, builder, log) = Setup();
        GameObject root = engine.Objects.Find("root")!;
        GameObject child = engine.Objects.Find("child")!;
        Counter counter = root.GetComponent<Counter>()!;
        Assert.Equal(8, counter.Value);
        // The run moves, switches and adds things.
        child.Transform.LocalPosition = new Vector2(9f, 9f);
        child.Tag = "moved";
        root.Transform.Find("off")!.GameObject.SetActive(true);
        root.Transform.Find("off")!.SetAsFirstSibling();
        GameObject added = root.CreateChild("added");
        var extra = child.AddComponent<Counter>(c => c.Log = log);
        // Drops the entries of the first build and of the extra component, so that the log
        // compared below holds only what the reload causes.
        log.Clear();

        engine.Scenes.LoadScene(7);

        Assert.Equal((1, 1), (builder.Builds, builder.Remakes));
        Assert.Same(root, engine.Objects.Find("root"));
        Assert.Same(counter, root.GetComponent<Counter>());
        Assert.True(added.IsDestroyed);
        Assert.True(extra.IsDestroyed);
        Assert.Equal(new Vector2(1f, 2f), child.Transform.LocalPosition);
        Assert.Equal("Untagged", child.Tag);
        // Sibling order is restored as well: "off" had been moved to the front and "added" is
        // gone.
        Assert.Equal(["child", "off"], Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).GameObject.Name));
        Assert.False(root.Transform.Find("off")!.GameObject.ActiveSelf);
        // Each ended as a destroyed one, woke as built (its own list empty, the shared log kept), then started.
        Assert.Equal(["destroy child", "destroy root", "destroy child", "awake root 5 0", "awake child 10 0"], log);
        // Start comes with the first frame after the load, so its two entries follow the five
        // above. The same frame updates the root's counter once, from 5 to 6.
        engine.Step(1f / 60f);
        Assert.Equal(["start root", "start child"], log.Skip(5).Take(2));
        Assert.Equal(6, counter.Value);
        Assert.Equal([6], counter.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_is_built_anew_when_a_kept_object_was_destroyed_or_its_builder_says_so(bool destroyOne)
    {
        var (engine, builder, _) = Setup();
        GameObject root = engine.Objects.Find("root")!;
        if (destroyOne)
            engine.DestroyImmediate(engine.Objects.Find("child")!);
        else
            builder.Keep = false;

        engine.Scenes.LoadScene(7);

        Assert.Equal((2, 0), (builder.Builds, builder.Remakes));
        Assert.True(root.IsDestroyed);
        Assert.NotNull(engine.Objects.Find("child"));
    }
}
