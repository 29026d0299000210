/*
 * Runs the scenery as the game sets it up, with its real pictures, and checks two things over
 * time. The first test scrolls fast and compares each layer and its copy, frame by frame, with the
 * widest area the view can reach. The second measures that scenery and disaster schedule allocate
 * no memory while no strike is due. Both choose the map in Globals before building, since the
 * setup depends on it.
 */
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World.Scenery;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.World.Scenery;

/// <summary>The run's real scenery never shows a gap or a seam, whatever the zoom, sway, shake and distance.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class ViewCoverTests : IDisposable
{
    public ViewCoverTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    /// <summary>
    /// The screens range from 4:3 through 16:9 to about 21:9, since the area to be covered depends
    /// on the aspect.
    /// </summary>
    [Theory]
    [InlineData(background.Happy_lands, 1280, 720)]
    [InlineData(background.Rooftops, 1280, 720)]
    [InlineData(background.Farm, 1024, 768)]
    [InlineData(background.Sunset_hills, 2560, 1080)]
    public void EveryLayerWithItsCopyCoversEveryViewOfTheRunAtEveryDistance(background map, int width, int height)
    {
        Globals.CurrentEnvironment = map;
        Engine engine = SceneryKit.NewEngine(orthographicSize: GameplayTuning.ReadyViewSize, width: width, height: height);
        var ctx = new GameContext(engine, new GameOptions(), "");
        var world = new GameObject(engine, "world");
        ParallexSpriteAssigner assigner = WorldScenerySetup.Build(ctx, world.Transform);
        Globals.gameplaySpeed = 0f;
        assigner.initLayers(false);
        engine.Step(SceneryKit.Frame);
        RectF reach = WorldScenerySetup.ViewReach(engine.ScreenAspect);

        // 1800 frames are 30 seconds, so progress reaches 1.6 × 30 = 48 units, and faster layers
        // travel a multiple of that.
        Globals.gameplaySpeed = 1.6f;
        for (int frame = 0; frame < 1800; frame++)
        {
            engine.Step(SceneryKit.Frame);
            for (int i = 0; i < assigner.Transform.ChildCount; i++)
            {
                Transform layer = SceneryKit.Layer(assigner, i);
                RectF own = SceneryKit.Bounds(layer), copy = SceneryKit.CopyBounds(layer);
                Assert.Equal(own.XMax, copy.X, 1e-2f);
                Assert.Equal(own.Y, copy.Y, 1e-3f);
                // Layer and copy count as one strip: the layer must reach the left edge of the
                // area and the copy the right edge, even just before a wrap.
                Assert.True(own.X <= reach.X && copy.XMax >= reach.XMax, $"layer {i} leaves a gap at frame {frame}: {own} {copy}");
                Assert.True(own.Y <= reach.Y && own.YMax >= reach.YMax, $"layer {i} is too short: {own}");
            }
        }
    }

    [Fact]
    public void TheSceneryAndTheDisasterScheduleAllocateNothingBetweenStrikes()
    {
        Globals.CurrentEnvironment = background.Farm;
        Engine engine = SceneryKit.NewEngine(orthographicSize: GameplayTuning.ReadyViewSize);
        var ctx = new GameContext(engine, new GameOptions(), "");
        var world = new GameObject(engine, "world");
        ParallexSpriteAssigner assigner = engine.Build(() =>
        {
            WorldDisasterSetup.Build(ctx, world.Transform);
            return WorldScenerySetup.Build(ctx, world.Transform);
        });
        assigner.initLayers(false);
        // Two seconds of warm-up let the first frames do their one-time allocations before the
        // count begins.
        SceneryKit.Run(engine, 2f);

        // The first tick is due no sooner than avgTimeToHit − 3 seconds after the start.
        float quiet = WorldDisasterSettings.For(background.Farm).AvgTimeToHit - 6f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured stretch begins at 2 seconds and lasts AvgTimeToHit − 6, so it ends at
        // AvgTimeToHit − 4, one second before the earliest tick.
        SceneryKit.Run(engine, quiet);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty result: a world standing still would also allocate nothing.
        Assert.True(assigner.progress > 10f);
    }
}
