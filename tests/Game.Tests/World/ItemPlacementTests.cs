/*
 * Checks the mix and the spacing of the items that ground units lay, by building many units and
 * measuring where their items fall. LongUnits builds units one at a time as a test enumerates
 * them, and each test splits a unit's items into a coin row and a ground row by the "coins" name
 * prefix. The level lives in the static Globals, which are reset before and after each test, so a
 * test must set its level before it starts the enumeration.
 */
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Tests.World;

[Collection(GlobalsCollection.Name)]
public sealed class ItemPlacementTests : IDisposable
{
    public ItemPlacementTests()
    {
        Globals.ResetForTests();
        Globals.gameplaySpeed = 0f;
    }

    public void Dispose() => Globals.ResetForTests();

    [Theory]
    [InlineData(Diffeculty.lvl2, 3)]
    [InlineData(Diffeculty.lvl5, 3)]
    [InlineData(Diffeculty.lvl6, 4)]
    public void TheGroundRowDrawsPickupsAndHazardsAndTheFourthHazardOnlyAtTheLastLevel(Diffeculty level, int variety)
    {
        // Must come before the loop: LongUnits is an iterator, so no unit is laid until the
        // foreach asks for one.
        Globals.Diffeculty = level;
        List<(string Name, float X)> row = [], coins = [];
        foreach (groundUnit unit in LongUnits(seed: (int)level, count: 60))
        {
            foreach ((string name, System.Numerics.Vector2 at) in WorldKit.Items(unit))
                (name.StartsWith("coins", StringComparison.Ordinal) ? coins : row).Add((name, at.X));
        }

        // An empty list would give NaN, so the row's size is asserted before its shares are read.
        double Share(List<(string Name, float X)> items, string name) => items.Count(i => i.Name == name) / (double)items.Count;
        Assert.True(row.Count > 1000);
        Assert.Equal(0.10, Share(row, "jetpack"), 0.025);
        Assert.Equal(0.18, Share(row, "trampoline"), 0.025);
        // Jetpacks and trampolines take 0.28, and the hazards in play split the remaining 0.72
        // evenly: 0.24 each with three, 0.18 each with four.
        for (int m = 0; m < 4; m++)
            Assert.Equal(m < variety ? 0.72 / variety : 0.0, Share(row, WorldKit.ObstacleNames[m]), 0.025);
        // The last coin template is a spare that is never placed.
        Assert.Equal(0.0, Share(coins, "coins spare"));
        Assert.Equal(0.5, Share(coins, "coins 0"), 0.05);
    }

    [Fact]
    public void RowsStartAtTheirFirstSlotsAndStepByTheSpacing()
    {
        var coinStarts = new HashSet<float>();
        var rowStarts = new HashSet<float>();
        foreach (groundUnit unit in LongUnits(seed: 4, count: 80))
        {
            var items = WorldKit.Items(unit);
            List<float> coins = [.. items.Where(i => i.Name.StartsWith("coins", StringComparison.Ordinal)).Select(i => i.At.X).Order()];
            List<float> row = [.. items.Where(i => !i.Name.StartsWith("coins", StringComparison.Ordinal)).Select(i => i.At.X).Order()];
            coinStarts.Add(coins[0]);
            rowStarts.Add(row[0]);
            // Zipping a sorted row with itself shifted by one gives the gap between each pair of
            // neighbours.
            Assert.All(coins.Zip(coins.Skip(1)), p => Assert.Equal(4f, p.Second - p.First, 3));
            Assert.All(row.Zip(row.Skip(1)), p => Assert.Equal(5f, p.Second - p.First, 3));
            Assert.True(coins[^1] < unit.nextSpawnX - 5f && row[^1] < unit.nextSpawnX - 5f);
        }
        Assert.Equal([10f, 11f, 12f], coinStarts.Order());
        Assert.Equal([7f, 8f, 9f, 10f, 11f, 12f, 13f], rowStarts.Order());
    }

    /// <summary>
    /// The farthest gap falls from 9 by 0.8 a level: 9 - 3 * 0.8 = 6.6 at lvl4 and 9 - 5 * 0.8 = 5
    /// at lvl6.
    /// </summary>
    [Theory]
    [InlineData(Diffeculty.lvl1, 5f, 9f)]
    [InlineData(Diffeculty.lvl4, 5f, 6.6f)]
    [InlineData(Diffeculty.lvl6, 5f, 5f)]
    public void HazardsSpreadTowardTheFarSpacingAtLowLevelsAndCloseUpAtTheLast(Diffeculty level, float nearest, float farthest)
    {
        Globals.Diffeculty = level;
        var gaps = new List<float>();
        foreach (groundUnit unit in LongUnits(seed: 9, count: 30, u => u.MaxDistObstacles = 9f))
        {
            List<float> row = [.. WorldKit.Items(unit).Where(i => !i.Name.StartsWith("coins", StringComparison.Ordinal)).Select(i => i.At.X).Order()];
            gaps.AddRange(row.Zip(row.Skip(1), (a, b) => b - a));
        }
        // The outward tolerance only absorbs float rounding, while the inward 0.2 is there because
        // random gaps come near their limits without having to hit them.
        Assert.InRange(gaps.Min(), nearest - 1e-3f, nearest + 0.2f);
        Assert.InRange(gaps.Max(), farthest - 0.2f, farthest + 1e-3f);
    }

    /// <summary>Units laid with obstacles, far out of view, each long enough for a score of slots.</summary>
    private static IEnumerable<groundUnit> LongUnits(int seed, int count, Action<groundUnit>? configure = null)
    {
        // One seeded engine serves the whole sequence, so a given seed repeats the same units.
        Engine engine = WorldKit.NewEngine(seed);
        GroundHandler handler = WorldKit.Handler(engine, WorldKit.UnitTemplate(engine, u =>
        {
            u.avgPortions = 40;
            configure?.Invoke(u);
        }));
        for (int i = 0; i < count; i++)
        {
            handler.spawnGround(1000f + 200f * i);
            yield return handler.currentGround!.GetComponent<groundUnit>()!;
        }
    }
}
