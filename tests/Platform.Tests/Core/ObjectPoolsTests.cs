using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tests.Core;

public class ObjectPoolsTests
{
    private sealed class Counted : Component
    {
        public int Awakes;
        public int Enables;

        protected override void Awake() => Awakes++;

        protected override void OnEnable() => Enables++;
    }

    private static (Engine Engine, GameObject Template, GameObject Parent) Setup()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        GameObject template = GameObject.CreateTemplate(engine, "puff");
        template.AddComponent<Counted>();
        var parent = new GameObject(engine, "holder");
        return (engine, template, parent);
    }

    [Fact]
    public void A_parked_copy_is_handed_out_again_awake_once_and_enabled_each_time()
    {
        var (engine, template, parent) = Setup();
        GameObject first = engine.Pools.Take(template, parent.Transform);
        GameObject second = engine.Pools.Take(template, parent.Transform);
        Assert.NotSame(first, second);
        engine.Pools.Park(first);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);

        GameObject again = engine.Pools.Take(template, parent.Transform);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Same(again.Transform, parent.Transform.GetChild(parent.Transform.ChildCount - 1));
        Counted c = again.GetComponent<Counted>()!;
        Assert.Equal(1, c.Awakes);
        Assert.Equal(2, c.Enables);
        Assert.Equal(2, engine.Pools.Count);

        // Parking twice keeps one copy; a third take makes a new one.
        engine.Pools.Park(again);
        engine.Pools.Park(again);
        Assert.Same(again, engine.Pools.Take(template, parent.Transform));
        Assert.NotSame(again, engine.Pools.Take(template, parent.Transform));
    }

    [Fact]
    public void Copies_the_pools_did_not_make_are_destroyed_and_copies_gone_with_their_scene_are_never_handed_out()
    {
        var (engine, template, parent) = Setup();
        GameObject stranger = engine.Instantiate(template, parent.Transform);
        engine.Pools.Park(stranger);
        engine.Step(0.02f);
        Assert.True(stranger.IsDestroyed);

        GameObject copy = engine.Pools.Take(template, parent.Transform);
        engine.Pools.Park(copy);
        engine.DestroyImmediate(parent);
        Assert.True(copy.IsDestroyed);
        GameObject fresh = engine.Pools.Take(template);
        Assert.NotSame(copy, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.True(fresh.ActiveSelf);
    }
}
