/*
 * Checks how run speed and time become a distance and a score. Each test builds a headless world,
 * steps it in fixed frames of 1/60 second and reads the assigner's progress and _score, the score
 * being ten times the progress. The speed lives in the static Globals, so it is reset before and
 * after each case, and the shared collection keeps test classes that use those statics from
 * running in parallel.
 */
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World.Scenery;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Tests.World.Scenery;

[Collection(GlobalsCollection.Name)]
public sealed class DistanceTests : IDisposable
{
    public DistanceTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    /// <summary>
    /// The last row runs 1.4 × 5 = 7 units, so the score is 70 and the progress 7.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 100f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(1.4f, 5f, 70f)]
    public void TheScoreCountsTenPointsForEachUnitOfRunSpeedTravel(float speed, float seconds, float score)
    {
        Engine engine = SceneryKit.NewEngine();
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, SceneryKit.Pictures(3));
        Globals.gameplaySpeed = speed;

        SceneryKit.Run(engine, seconds);

        Assert.Equal(score, assigner._score, 0.02f);
        Assert.Equal(score / 10f, assigner.progress, 0.002f);
    }

    [Fact]
    public void WritingTheProgressSetsTheScoreAtOnceAndTheShownScoreIsItsWholePart()
    {
        Engine engine = SceneryKit.NewEngine();
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, SceneryKit.Pictures(3));
        Globals.gameplaySpeed = 1f;
        SceneryKit.Run(engine, 2.5f);
        float before = assigner._score;

        assigner.progress = 2f * assigner.progress;

        Assert.Equal(2f * before, assigner._score, 1e-3f);
        // A progress of 9.99 gives a score of 99.9, and the cast drops the fraction, so 99 is
        // shown and not 100.
        assigner.progress = 9.99f;
        Assert.Equal(99, (int)assigner._score);
    }

    [Fact]
    public void TheDistanceStandsStillWhileTheWorldIsStopped()
    {
        Engine engine = SceneryKit.NewEngine();
        ParallexSpriteAssigner assigner = SceneryKit.Assigner(engine, SceneryKit.Pictures(3));
        Globals.gameplaySpeed = 1f;
        SceneryKit.Run(engine, 1f);
        float reached = assigner._score;

        Globals.gameplaySpeed = 0f;
        SceneryKit.Run(engine, 3f);

        // No tolerance here: a stopped world must leave the value untouched, not merely close.
        Assert.Equal(reached, assigner._score);
    }
}
