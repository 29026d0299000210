/*
 * Builds the disasters with WorldDisasterSetup in a headless engine and checks what the setup
 * hands over: the wiring and settings for each map, the water's place in the draw order, and how
 * the risen water meets a runner's collider. Build does the shared preparation and returns the
 * engine with the manager, whose earthquake and flood the tests then examine. The map is read from
 * static state in Globals, which is reset around each test.
 */
using System.Numerics;
using DisasterDash.Game.Disasters;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Disasters;

[Collection(GlobalsCollection.Name)]
public sealed class SetupTests : IDisposable
{
    public SetupTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    /// <summary>Counts the runner's entries into and exits from water.</summary>
    private sealed class WaterProbe : Component
    {
        public int Entered, Left;

        protected override void OnTriggerEnter(Collider2D other)
        {
            // Other triggers and ground contacts are ignored, so the counts speak of water alone.
            if (other.Tag == "water")
                Entered++;
        }

        protected override void OnTriggerExit(Collider2D other)
        {
            if (other.Tag == "water")
                Left++;
        }
    }

    private static (Engine Engine, DisasterManager Manager) Build(background map)
    {
        Globals.CurrentEnvironment = map;
        var engine = new Engine(5, new HeadlessHost(1280, 720)) { RethrowExceptions = true };
        // The tagged camera exists before the disasters are built, and the earthquake is later
        // expected to hold this camera's transform.
        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.OrthographicSize = 7f);
        var ctx = new GameContext(engine, new GameOptions(), "");
        var world = new GameObject(engine, "world");
        DisasterManager manager = engine.Build(() => WorldDisasterSetup.Build(ctx, world.Transform));
        // One frame runs before the manager is handed out, so the tests look at a world that has
        // already been stepped.
        engine.Step(1f / 60f);
        return (engine, manager);
    }

    [Theory]
    [InlineData(background.Happy_lands)]
    [InlineData(background.Factory)]
    [InlineData(background.Farm)]
    [InlineData(background.Pharaohs)]
    [InlineData(background.Rooftops)]
    [InlineData(background.Sunset_hills)]
    public void EveryMapGetsAWiredScheduleWithBothDisasters(background map)
    {
        (Engine engine, DisasterManager manager) = Build(map);

        // In the schedule tests an average of 20 gives gaps from 17, three below it. With the same
        // margin, an average of 3 would leave no gap at all.
        Assert.True(manager.avgTimeToHit > 3);
        var quake = Assert.IsType<Earthquake>(manager.earthquake);
        var flood = Assert.IsType<Flood>(manager.flood);
        Assert.NotNull(quake.explosionForce);
        Assert.Same(engine.Rendering.MainCamera!.Transform, quake.camera);
        Assert.True(quake.duration > 0f && quake.strength > 0 && quake.vibe > 0);
        // The scenery is sized to keep covering a view shaken this far.
        Assert.True(quake.strength <= WorldScenerySetup.ShakeReach);
        Assert.True(flood.moveTime > 0f && flood.activeTime > 0f);
        Assert.Equal("water", flood.floodPrefab!.Tag);
        Assert.True(flood.floodPrefab.GetComponent<BoxCollider2D>()!.IsTrigger);
        // Number to name and back gives the same number only if the fragment layer has a name that
        // leads back to it.
        Assert.Equal(Earthquake.FragmentLayer, LayerMask.NameToLayer(LayerMask.LayerToName(Earthquake.FragmentLayer)));

        // The water tints the ground behind it and leaves the coins and hazards in front their colours.
        var ground = new GameObject(engine, "ground").AddComponent<SpriteRenderer>(r => r.SortingLayerName = "ground");
        var coin = new GameObject(engine, "coin").AddComponent<SpriteRenderer>(r => r.SortingLayerName = "items");
        var waters = new List<SpriteRenderer>();
        // Inactive children are included, so the count of two does not depend on what is switched
        // on in the prefab.
        flood.floodPrefab.GetComponentsInChildren(waters, includeInactive: true);
        Assert.Equal(2, waters.Count);
        foreach (SpriteRenderer water in waters)
        {
            // Drawn weighs the layer by 100,000, so the order within a layer decides only between
            // renderers of the same layer. The water may thus share the ground's layer if its
            // order is higher.
            Assert.True(Drawn(water) > Drawn(ground), $"{water.Name} is drawn under the ground");
            Assert.True(Drawn(water) < Drawn(coin), $"{water.Name} is drawn over the items");
        }
    }

    // Draw order: the layer first, then the order in the layer.
    private static long Drawn(Renderer r) => r.SortingLayerOrder * 100_000L + r.SortingOrder;

    [Fact]
    public void ARunnerOnTheGroundIsInTheRisenWaterAndOutOfItOnceItSinks()
    {
        (Engine engine, DisasterManager manager) = Build(background.Happy_lands);
        var flood = (Flood)manager.flood!;
        var hero = new GameObject(engine, "hero") { Tag = "Player", Layer = 8 };
        // Standing on the normal band: feet on its walk line, the body 1.5 tall.
        hero.Transform.Position = new Vector2(-6f, -4.3f + 0.8f);
        // Without gravity the hero hangs where it was put, with no ground needed, so entries and
        // exits come from the water's movement alone.
        hero.AddComponent<Rigidbody2D>(b => b.GravityScale = 0f);
        // Centred at -3.5, the body spans -4.25 to -2.75.
        hero.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.62f, 1.5f));
        WaterProbe probe = hero.AddComponent<WaterProbe>();
        engine.Step(1f / 60f);

        flood.Hit();
        // The rise plus a tenth of a second, in sixtieths: a moveTime of 1 would give 66 steps.
        for (int i = 0; i < (int)((flood.moveTime + 0.1f) * 60); i++)
            engine.Step(1f / 60f);
        // One entry and no exit means the water reached the body once and has not let go of it
        // during the rise.
        Assert.Equal(1, probe.Entered);
        Assert.Equal(0, probe.Left);
        GameObject water = flood.anchor!.GetChild(0).GameObject;
        // The whole runner, head included, is under the surface.
        Assert.True(hero.Transform.Position.Y + 0.75f < water.Transform.Position.Y - 0.2f);

        // Together with the first loop this covers both moves, the stay and 0.3 s more, so the
        // water has sunk and been switched off.
        for (int i = 0; i < (int)((flood.moveTime + flood.activeTime + 0.2f) * 60); i++)
            engine.Step(1f / 60f);
        Assert.Equal(1, probe.Left);
        Assert.False(water.ActiveSelf);
    }
}
