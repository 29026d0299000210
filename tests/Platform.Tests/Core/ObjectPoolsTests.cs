/*
 * Tests the object pools that reuse copies of a template instead of creating and destroying them.
 * Take hands out a parked copy or makes a new one, Park deactivates a copy and keeps it for later,
 * Hold keeps it from being handed out until Release, and Prewarm makes parked copies ahead of
 * time. The tests follow object identity to tell reuse from creation, and component counters to
 * see which callbacks ran. A reused copy must look like its template again, with no timers or
 * tweens left from its last use.
 */
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tests.Core;

public class ObjectPoolsTests
{
    /// <summary>
    /// Its counters are not reset on reuse, so they add up over every use of a copy.
    /// </summary>
    private sealed class Counted : Component
    {
        public int Awakes;
        public int Enables;

        protected override void Awake() => Awakes++;

        protected override void OnEnable() => Enables++;
    }

    // Counts its ticks from a timed call, and remembers what it was reset from.
    private sealed class Ticking : Component
    {
        public int Ticks;
        public Component? ResetFrom;

        /// <summary>
        /// Called by name through Invoke in the test below, so a late call would show as a tick.
        /// </summary>
        public void Tick() => Ticks++;

        /// <summary>
        /// Runs when a parked copy is prepared for another use. It clears state of its own that the
        /// transform and active-flag resets do not cover.
        /// </summary>
        protected override void OnReuse(Component template)
        {
            ResetFrom = template;
            Ticks = 0;
        }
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
        // The reused copy goes to the end of the parent's children, as a new one would, although
        // it was made before the second copy.
        Assert.Same(again.Transform, parent.Transform.GetChild(parent.Transform.ChildCount - 1));
        Counted c = again.GetComponent<Counted>()!;
        // Awake ran only when the copy was made, while OnEnable ran for each of the two takes.
        Assert.Equal(1, c.Awakes);
        Assert.Equal(2, c.Enables);
        // Count includes copies in use as well as parked ones; nothing is parked at this point.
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
        // Park destroys a copy it does not know with a deferred destroy, so a step is needed
        // before the object is gone.
        engine.Step(0.02f);
        Assert.True(stranger.IsDestroyed);

        GameObject copy = engine.Pools.Take(template, parent.Transform);
        engine.Pools.Park(copy);
        // The parked copy is still a child of the parent and dies with it. The next Take has to
        // notice this and make a new one.
        engine.DestroyImmediate(parent);
        Assert.True(copy.IsDestroyed);
        GameObject fresh = engine.Pools.Take(template);
        Assert.NotSame(copy, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.True(fresh.ActiveSelf);
    }

    [Fact]
    public void A_copy_handed_out_again_starts_as_the_template_down_its_tree_with_no_timed_call_or_tween_left()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        GameObject template = GameObject.CreateTemplate(engine, "hazard");
        GameObject blade = template.CreateChild("blade", new System.Numerics.Vector2(0f, 0.5f));
        Ticking ticking = blade.AddComponent<Ticking>();
        GameObject spark = blade.CreateChild("spark");
        spark.SetActive(false);
        // Starts disabled on an inactive object, so the reset must restore both switches, two
        // levels below the root.
        Counted off = spark.AddComponent<Counted>(c => c.Enabled = false);

        GameObject copy = engine.Pools.Take(template, new System.Numerics.Vector2(3f, 0f), null);
        Transform copyBlade = copy.Transform.GetChild(0);
        Ticking copyTicking = copyBlade.GameObject.GetComponent<Ticking>()!;
        GameObject copySpark = copyBlade.GetChild(0).GameObject;
        // Its use: the blade turned, moved and shrank, the spark switched on, a call and a tween pending.
        copyBlade.LocalRotation = 800f;
        copyBlade.LocalPosition = new System.Numerics.Vector2(-40f, 9f);
        copyBlade.LocalScale = new System.Numerics.Vector2(0.2f, 0.2f);
        copySpark.SetActive(true);
        copySpark.GetComponent<Counted>()!.Enabled = true;
        copyTicking.Tick();
        // Due in 0.5 seconds, but the copy is parked before any step, so the call is still pending
        // then.
        copyTicking.Invoke(nameof(Ticking.Tick), 0.5f);
        // SetTarget ties the tween to the blade, not to the copy's root, so parking or reuse has
        // to clear tweens further down the tree too.
        engine.Tweens.To(() => copyBlade.LocalRotation, v => copyBlade.LocalRotation = v, 0f, 2f).SetTarget(copyBlade);
        engine.Pools.Park(copy);

        GameObject again = engine.Pools.Take(template, new System.Numerics.Vector2(7f, 1f), null);
        Assert.Same(copy, again);
        // The root takes the position given to Take, while the blade below it returns to the
        // template's own offset of (0, 0.5).
        Assert.Equal(new System.Numerics.Vector2(7f, 1f), again.Transform.Position);
        Assert.Equal(new System.Numerics.Vector2(0f, 0.5f), copyBlade.LocalPosition);
        Assert.Equal(0f, copyBlade.LocalRotation);
        Assert.Equal(System.Numerics.Vector2.One, copyBlade.LocalScale);
        Assert.False(copySpark.ActiveSelf);
        Assert.False(copySpark.GetComponent<Counted>()!.Enabled);
        // The component passed to OnReuse is the matching one in the template's tree, not the one
        // on another copy.
        Assert.Same(ticking, copyTicking.ResetFrom);
        Assert.Equal(0, copyTicking.Ticks);
        // Sixty steps of 1/30 make 2 seconds, enough for the 0.5 second call to fire and the 2
        // second tween to move the blade if either had survived.
        for (int i = 0; i < 60; i++)
            engine.Step(1f / 30f);
        Assert.Equal(0, copyTicking.Ticks);
        Assert.Equal(0f, copyBlade.LocalRotation);
        // The template's own component must not have changed when its copy was switched on.
        Assert.False(off.Enabled);
    }

    [Fact]
    public void A_held_copy_is_not_handed_out_even_parked_until_it_is_released()
    {
        var (engine, template, parent) = Setup();
        GameObject slot = engine.Pools.Take(template, parent.Transform);
        engine.Pools.Hold(slot);
        // Parking still deactivates a held copy; the hold only keeps Take from choosing it.
        engine.Pools.Park(slot);
        Assert.False(slot.ActiveSelf);
        GameObject other = engine.Pools.Take(template, parent.Transform);
        Assert.NotSame(slot, other);

        // The copy was parked while held, so releasing it is enough to make it available without
        // parking it again.
        engine.Pools.Release(slot);
        Assert.Same(slot, engine.Pools.Take(template, parent.Transform));

        // Released before its parking, a copy is parked as any other.
        engine.Pools.Hold(other);
        engine.Pools.Release(other);
        engine.Pools.Park(other);
        // The slot was taken again above, so this is the only parked copy Take can return.
        Assert.Same(other, engine.Pools.Take(template, parent.Transform));
    }

    [Fact]
    public void Copies_made_ahead_are_woken_once_unheard_and_parked_and_a_take_hands_one_out_without_making_another()
    {
        var (engine, template, parent) = Setup();
        var audio = new DisasterDash.Platform.Audio.RecordingAudioBackend();
        engine.Audio.Backend = audio;
        template.AddComponent<DisasterDash.Platform.Audio.AudioSource>(a => a.Clip = new DisasterDash.Platform.Audio.AudioClip("bang", new short[441]));
        int seed = engine.Random.Seed;
        // A second generator with the same seed predicts the engine's first draw without using it
        // up. This holds only while nothing has drawn from engine.Random yet.
        float nextDraw = new GameRandom(seed).Range(0f, 1f);

        engine.Pools.Prewarm(template, 3, parent.Transform);
        Assert.Equal(3, engine.Pools.Count);
        // Each copy already has its voice, though none has played: the sound set-up is done ahead
        // and stays silent.
        Assert.Equal(3, audio.VoiceCount);
        Assert.Equal(0, audio.Count(DisasterDash.Platform.Audio.AudioRecordKind.Play, "bang"));
        Assert.All(Enumerable.Range(0, parent.Transform.ChildCount), i => Assert.False(parent.Transform.GetChild(i).GameObject.ActiveSelf));
        // Waking them drew nothing from the run's own sequence.
        Assert.Equal(nextDraw, engine.Random.Range(0f, 1f));

        GameObject taken = engine.Pools.Take(template, parent.Transform);
        Counted counted = taken.GetComponent<Counted>()!;
        Assert.Equal(1, counted.Awakes);
        // One OnEnable came from Prewarm and one from this Take, so the count is 2 on the first
        // real use.
        Assert.Equal(2, counted.Enables);
        // Only the Take is heard. The unchanged voice and copy counts below show that it reused
        // what Prewarm had made.
        Assert.Equal(1, audio.Count(DisasterDash.Platform.Audio.AudioRecordKind.Play, "bang"));
        Assert.Equal(3, audio.VoiceCount);
        Assert.Equal(3, engine.Pools.Count);
        // Three copies exist, one taken and two parked, so asking for two adds none.
        engine.Pools.Prewarm(template, 2, parent.Transform);
        Assert.Equal(3, engine.Pools.Count);
    }
}
