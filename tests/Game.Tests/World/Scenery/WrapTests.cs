/*
 * Checks the wrapping that lets a layer scroll endlessly. Parallex.Wrap is tested alone with plain
 * numbers, then through a real layer by writing the assigner's progress and stepping one frame.
 * The layer stands at its start position minus the wrapped travel.
 */
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World.Scenery;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Tests.World.Scenery;

[Collection(GlobalsCollection.Name)]
public sealed class WrapTests : IDisposable
{
    public WrapTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    /// <summary>
    /// A floored modulo stays positive where the % operator would not: −5 on a tile of 20 gives 15,
    /// not −5. A tile of zero width gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0f)]
    [InlineData(20f, 20f, 0f)]
    [InlineData(60f, 20f, 0f)]
    [InlineData(25f, 20f, 5f)]
    [InlineData(19.5f, 20f, 19.5f)]
    [InlineData(-5f, 20f, 15f)]
    [InlineData(7f, 0f, 0f)]
    public void TheOffsetIsAFlooredModuloOfTheTileWidth(float travel, float tile, float offset)
    {
        Assert.Equal(offset, Parallex.Wrap(travel, tile), 1e-4f);
    }

    [Fact]
    public void TheOffsetStaysInsideOneTileForAnyProgress()
    {
        const float tile = 17.777779f;
        for (int k = 0; k < 2000; k++)
        {
            float exact = Parallex.Wrap(k * tile, tile);
            Assert.InRange(exact, 0f, tile);
            Assert.True(exact < tile);
            // k × tile is rounded in float and may land just below the true multiple, so a result
            // close to either end of the tile is accepted.
            Assert.True(exact < 1e-2f || exact > tile - 1e-2f, $"{k} × tile wrapped to {exact}");
            Assert.InRange(Parallex.Wrap(k * 0.37f, tile), 0f, tile - 1e-6f);
        }
    }

    [Fact]
    public void AtAnExactMultipleOfTheTileTheLayerIsBackAtItsStart()
    {
        Engine engine = SceneryKit.NewEngine();
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, SceneryKit.Pictures(3));
        // The layer starts at speed zero, so afterwards only the written progress moves it.
        Globals.gameplaySpeed = 0f;
        assigner.initLayers(false);
        engine.Step(SceneryKit.Frame);
        Parallex second = SceneryKit.Layer(assigner, 1).GameObject.GetComponent<Parallex>()!;

        // Layer 1 moves twice as fast: progress of one tile width is two tiles of travel.
        assigner.progress = second.tileSizeZ;
        engine.Step(SceneryKit.Frame);
        Assert.Equal(second.startPosition.X, second.Transform.Position.X, 1e-4f);

        // A quarter tile of progress is half a tile of travel for this layer: with a width of 20,
        // progress 5 puts it 10 units to the left.
        assigner.progress = second.tileSizeZ * 0.25f;
        engine.Step(SceneryKit.Frame);
        Assert.Equal(second.startPosition.X - second.tileSizeZ * 0.5f, second.Transform.Position.X, 1e-3f);
    }
}
