/*
 * Checks which pooled copies survive a scene load. Setup loads scene 7, whose builder takes two
 * copies of a long-lived template; a test then parks, holds or alters them and loads a scene
 * again. Loading scene 7 must give back the same objects, reset and under the new holder, while
 * loading scene 1 destroys them. The pool's Count shows whether extra copies were made, and
 * ParkedCount how many are waiting.
 */
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Platform.Tests.Scenes;

/// <summary>Loading the active scene again keeps the pools' copies for it; another scene lets them go.</summary>
public class SceneReloadPoolTests
{
    // Each build lays two copies of one template kept across builds, under the scene's holder.
    private sealed class Builder(int index, GameObject template) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => $"scene{index}";
        /// <summary>
        /// Holds the copies of the latest build alone, because Build clears it. A test must read
        /// the old copies out before it loads the scene again.
        /// </summary>
        public readonly List<GameObject> Laid = [];

        public void Build(Engine engine)
        {
            Laid.Clear();
            var holder = new GameObject(engine, "holder");
            Laid.Add(engine.Pools.Take(template, holder.Transform));
            Laid.Add(engine.Pools.Take(template, holder.Transform));
        }
    }

    /// <summary>
    /// Returns with scene 7 already loaded and its two copies in use. Scene 1 is registered with a
    /// template of its own, so loading it asks for no copy of this one.
    /// </summary>
    private static (Engine Engine, Builder Run, GameObject Template) Setup()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        GameObject template = GameObject.CreateTemplate(engine, "piece");
        template.CreateChild("part");
        var run = new Builder(7, template);
        engine.Scenes.Register(run);
        engine.Scenes.Register(new Builder(1, GameObject.CreateTemplate(engine, "other")));
        engine.Scenes.LoadScene(7);
        return (engine, run, template);
    }

    [Fact]
    public void A_reload_hands_out_the_copies_parked_and_in_use_in_the_last_load()
    {
        var (engine, run, template) = Setup();
        GameObject parked = run.Laid[0], inUse = run.Laid[1];
        engine.Pools.Park(parked);
        // Switches off a child as play might, so the reload has something to restore in a copy
        // that was never parked.
        inUse.Transform.GetChild(0).GameObject.SetActive(false);

        engine.Scenes.LoadScene(7);

        Assert.False(parked.IsDestroyed);
        Assert.False(inUse.IsDestroyed);
        // Compared as sets, because the order in which the pool hands the two out does not matter.
        Assert.Equal(new HashSet<GameObject> { parked, inUse }, run.Laid.ToHashSet());
        Assert.Equal(2, engine.Pools.Count);
        // Each is handed out as a fresh copy, under the new scene's holder.
        GameObject holder = engine.Objects.Find("holder")!;
        Assert.All(run.Laid, c => Assert.Same(holder.Transform, c.Transform.Parent));
        Assert.All(run.Laid, c => Assert.True(c.ActiveInHierarchy && c.Transform.GetChild(0).GameObject.ActiveSelf));
        Assert.Equal(0, engine.Pools.ParkedCount(template));
    }

    // This build only gets its copies ready, under its holder, for a take later in the run.
    private sealed class PrewarmBuilder(GameObject template) : ISceneBuilder
    {
        public int BuildIndex => 7;
        public string Name => "prewarm";

        /// <summary>
        /// Leaves two copies parked under the holder and takes none, so a reload has to move
        /// waiting copies to a new parent.
        /// </summary>
        public void Build(Engine engine) => engine.Pools.Prewarm(template, 2, new GameObject(engine, "holder").Transform);
    }

    [Fact]
    public void A_reload_gets_the_kept_copies_ready_under_the_new_parent_without_making_any()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        GameObject template = GameObject.CreateTemplate(engine, "piece");
        engine.Scenes.Register(new PrewarmBuilder(template));
        engine.Scenes.LoadScene(7);
        Assert.Equal(2, engine.Pools.ParkedCount(template));

        engine.Scenes.LoadScene(7);

        GameObject holder = engine.Objects.Find("holder")!;
        // Still two in total, so the second Prewarm was met wholly by the kept copies.
        Assert.Equal(2, engine.Pools.Count);
        Assert.Equal(2, engine.Pools.ParkedCount(template));
        Assert.Equal(2, holder.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, 2), i => Assert.False(holder.Transform.GetChild(i).GameObject.ActiveSelf));
        // Taken in the run, a copy stays where it waited.
        GameObject taken = engine.Pools.Take(template, holder.Transform);
        Assert.Same(holder.Transform, taken.Transform.Parent);
        Assert.Equal(2, holder.Transform.ChildCount);
    }

    /// <summary>
    /// Shows whether a delayed call outlives a reload: Fired turns true if the pending Invoke is
    /// still carried out.
    /// </summary>
    private sealed class Fuse : Component
    {
        public bool Fired;

        public void Fire() => Fired = true;
    }

    [Fact]
    public void A_held_copy_whose_part_is_away_gets_it_back_and_is_kept()
    {
        var (engine, run, template) = Setup();
        GameObject held = run.Laid[0];
        GameObject part = held.Transform.GetChild(0).GameObject;
        Fuse fuse = part.AddComponent<Fuse>();
        // Names the part that is about to leave, which lets the pool find it and put it back at
        // the reload.
        engine.Pools.Hold(held, part);
        // The part goes away on something of the scene, with a call due later.
        var carrier = new GameObject(engine, "carrier");
        // The carrier is destroyed with the old scene, and a part still under it would go too. It
        // has to be returned to its copy first.
        part.Transform.SetParent(carrier.Transform);
        fuse.Invoke(nameof(Fuse.Fire), 0.5f);

        engine.Scenes.LoadScene(7);

        Assert.True(carrier.IsDestroyed);
        Assert.False(held.IsDestroyed);
        Assert.False(part.IsDestroyed);
        Assert.Contains(held, run.Laid);
        Assert.Same(held.Transform, part.Transform.Parent);
        Assert.True(part.ActiveInHierarchy);
        Assert.Equal(2, engine.Pools.Count);
        Assert.Equal(0, engine.Pools.ParkedCount(template));
        // Sixty steps make 1 s, twice the 0.5 s delay, so a call that had survived the reload
        // would have fired by now.
        for (int i = 0; i < 60; i++)
            engine.Step(1f / 60f);
        Assert.False(fuse.Fired);
    }

    [Fact]
    public void A_held_copy_is_not_kept_and_another_scene_lets_every_copy_go()
    {
        var (engine, run, _) = Setup();
        GameObject held = run.Laid[0], kept = run.Laid[1];
        // Held without naming a part, unlike the test above, and so the reload destroys this copy
        // and makes another in its place.
        engine.Pools.Hold(held);

        engine.Scenes.LoadScene(7);
        Assert.True(held.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Contains(kept, run.Laid);

        // Scene 1 has its own builder, so run.Laid still lists the copies from the last build of
        // scene 7, and they can be checked as destroyed.
        engine.Scenes.LoadScene(1);
        Assert.True(kept.IsDestroyed);
        Assert.All(run.Laid, c => Assert.True(c.IsDestroyed));
        Assert.Equal(2, engine.Pools.Count); // the other scene's own two
    }
}
