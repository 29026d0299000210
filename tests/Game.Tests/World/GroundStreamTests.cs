/*
 * Tests the endless ground: GroundHandler picks heights and lays groundUnits, and each unit builds
 * its pieces, scrolls left and orders its successor once its right end is in view. WorldKit builds
 * the engine, the unit template and the handler, and lists the units, mid pieces and items that
 * result. Creating the handler already lays the first unit; frames do the rest. The world speed is
 * the static Globals.gameplaySpeed, held at 0 unless a test raises it.
 */
using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.Tests.World;

[Collection(GlobalsCollection.Name)]
public sealed class GroundStreamTests : IDisposable
{
    public GroundStreamTests()
    {
        Globals.ResetForTests();
        // The reset leaves the speed at 1, which would scroll the units while a test measures
        // positions.
        Globals.gameplaySpeed = 0f;
    }

    public void Dispose() => Globals.ResetForTests();

    /// <summary>
    /// The columns are the expected shares of the low, normal and elevated bands. From the lowest
    /// band the elevated one is out of reach, so its share is 0 and the other two split the draws
    /// evenly.
    /// </summary>
    [Theory]
    [InlineData(GroundStat.lowerGround, 0.5, 0.5, 0.0)]
    [InlineData(GroundStat.normalGround, 1 / 3.0, 1 / 3.0, 1 / 3.0)]
    [InlineData(GroundStat.ElevatedGround, 1 / 3.0, 1 / 3.0, 1 / 3.0)]
    public void TheNextBandIsDrawnFromTheBandsAllowedAfterTheLastOne(GroundStat last, double low, double normal, double elevated)
    {
        Engine engine = WorldKit.NewEngine(7);
        var idle = new GameObject(engine, "idle");
        // The handler sits on an inactive object so that it does not start and lay ground; only
        // its height draw is used.
        idle.SetActive(false);
        GroundHandler handler = idle.AddComponent<GroundHandler>(h =>
            (h.lowerGroundHeight, h.normalGroundHieght, h.ElevatedGroundHieght) = (-7f, -5.5f, -4f));
        // With 6000 draws a share of one half has a standard deviation of about 0.0065, so the
        // tolerance of 0.03 below is more than four of them.
        const int draws = 6000;
        int[] counts = new int[3];
        using LogCapture log = Log.Capture();
        for (int i = 0; i < draws; i++)
        {
            // Each draw overwrites the current band, so it is put back every time; otherwise the
            // draws would form a chain and the shares would mix all three cases.
            handler.currentGroundStat = last;
            float y = handler.getRandomGroundHeight();
            GroundStat band = handler.currentGroundStat;
            // The cast relies on the enum values running 0, 1, 2 from low to elevated, the same
            // order as the shares.
            counts[(int)band]++;
            (float lo, float hi) = band switch
            {
                GroundStat.lowerGround => (-7f, -5.5f),
                GroundStat.normalGround => (-5.5f, -5.1f),
                _ => (-4f, -2.5f),
            };
            // The drawn height must lie in the band the handler reports, which ties the two
            // results of one call together.
            Assert.InRange(y, lo, hi);
        }
        // Each draw logs its band's name once, so the matching lines equal the number of draws.
        Assert.Equal(draws, log.Lines.Count(l => l.Message is "lowerGround" or "normalGround" or "ElevatedGround"));
        Assert.Equal(low, counts[0] / (double)draws, 0.03);
        Assert.Equal(normal, counts[1] / (double)draws, 0.03);
        Assert.Equal(elevated, counts[2] / (double)draws, 0.03);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheFirstUnitStandsLeftOfTheRunnerWithCoinsOnlyAndLeavesTheBandNormal(int seed)
    {
        Engine engine = WorldKit.NewEngine(seed);
        using LogCapture log = Log.Capture();
        // The template asks for 14 portions to get a unit long enough for rows of items. The log
        // is captured first because the unit is laid while the handler is being made.
        GroundHandler handler = WorldKit.Handler(engine, WorldKit.UnitTemplate(engine, u => u.avgPortions = 14), playerX: -5f);
        // 0.64 is half the width of the 1.28 wide begin piece: the place where the first mid piece
        // starts.
        Assert.True(log.Contains("next spawn after begin0.64"));

        groundUnit first = Assert.Single(WorldKit.Units(handler));
        Assert.Same(first.GameObject, handler.currentGround);
        // Two units left of the runner at -5, so there is ground underfoot from the start.
        Assert.Equal(-7f, first.Transform.Position.X, 4);
        Assert.InRange(first.Transform.Position.Y, -5.5f, -5.1f);
        Assert.Equal(GroundStat.normalGround, handler.currentGroundStat);

        var items = WorldKit.Items(first);
        Assert.NotEmpty(items);
        Assert.All(items, i => Assert.StartsWith("coins", i.Name));
        float firstX = items.Min(i => i.At.X);
        // The first coin stands in one of four slots, 10 to 13 units in.
        Assert.Contains(firstX, new[] { 10f, 11f, 12f, 13f });
        // Items stand at half the unit's height extent: 1.5 * 0.5 = 0.75.
        Assert.All(items, i => Assert.Equal(first.extents.Y * 0.5f, i.At.Y, 4));
    }

    /// <summary>
    /// The count runs from avgPortions - 3 to avgPortions + 4 and is not allowed below 0: 4 gives 1
    /// to 8, and -1 gives 0 to 3 instead of -4 to 3.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 8)]
    [InlineData(3, 0, 7)]
    [InlineData(-1, 0, 3)]
    public void AUnitHasADrawnNumberOfMidPiecesLaidEdgeToEdge(int avgPortions, int fewest, int most)
    {
        var seen = new HashSet<int>();
        // Each seed gives one count, so many are needed before the set can hold every possible
        // value.
        for (int seed = 0; seed < 150; seed++)
        {
            Engine engine = WorldKit.NewEngine(seed);
            GroundHandler handler = WorldKit.Handler(engine, WorldKit.UnitTemplate(engine, u => u.avgPortions = avgPortions));
            // Taken before the frame runs, since a short unit may order a second one in it.
            groundUnit unit = WorldKit.Units(handler)[0];
            engine.Frames(1);

            List<Transform> mids = WorldKit.MidPieces(unit);
            seen.Add(mids.Count);
            Transform begin = unit.Transform.Find("Begin")!;
            Transform end = unit.Transform.Find("end")!;
            Assert.Equal(Vector2.Zero, begin.LocalPosition);
            for (int i = 0; i < mids.Count; i++)
            {
                // Begin is centred on 0 and ends at 0.64; each mid piece is 2.56 wide, so the
                // centres are 1.92, 4.48, 7.04 and so on.
                Assert.Equal(0.64f + 1.28f + 2.56f * i, mids[i].LocalPosition.X, 3);
                Assert.Equal(new Vector2(2.56f, 2.2f), mids[i].GameObject.GetComponent<BoxCollider2D>()!.Size);
            }
            // nextSpawnX is the centre of the end piece: half of begin, the mid pieces and half of
            // end. Three mid pieces give 1.28 + 7.68 = 8.96.
            Assert.Equal(1.28f + 2.56f * mids.Count, unit.nextSpawnX, 3);
            Assert.Equal(unit.nextSpawnX, end.LocalPosition.X, 4);
            Assert.Equal(new Vector2(1.28f, 2.2f), end.GameObject.GetComponent<BoxCollider2D>()!.Size);
            Assert.Equal(new Vector2(50f, 1.5f), unit.extents);
        }
        Assert.Equal(fewest, seen.Min());
        Assert.Equal(most, seen.Max());
        // Together with the lowest and highest count this shows that no value between them is
        // missing.
        Assert.Equal(most - fewest + 1, seen.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void AUnitEndingInViewOrdersItsSuccessorInItsFirstFrame(float minGap)
    {
        Engine engine = WorldKit.NewEngine(3);
        // With -10 portions the count is always 0, so the unit is only 1.28 long and its end is in
        // view from the start.
        GroundHandler handler = WorldKit.Handler(engine, WorldKit.UnitTemplate(engine, u => (u.avgPortions, u.minGapSize) = (-10, minGap)));
        groundUnit first = WorldKit.Units(handler)[0];
        Assert.Equal(WorldKit.CameraExtents, first.CameraExtents, 3);

        engine.Frames(1);

        List<groundUnit> units = WorldKit.Units(handler);
        Assert.Equal(2, units.Count);
        // The flag is cleared once the successor is ordered, so a unit orders only one. The new
        // unit still has its own order to give.
        Assert.False(first.spawnNext);
        Assert.True(units[1].spawnNext);
        float rightEnd = first.Transform.Position.X + first.nextSpawnX;
        // The gap is drawn between minGap and 1.6 times minGap: 3 gives 3 to 4.8, and 0 joins the
        // units without a gap.
        Assert.InRange(units[1].Transform.Position.X - rightEnd, minGap - 1e-4f, 1.6f * minGap + 1e-4f);
        Assert.Same(units[1].GameObject, handler.currentGround);
    }

    [Fact]
    public void NothingMovesOrIsOrderedAtWorldSpeedZeroWhileTheRightEndIsOutOfView()
    {
        Engine engine = WorldKit.NewEngine(5);
        // 14 portions mean at least 11 mid pieces, so the end lies at least 29.44 units in, beyond
        // the view.
        GroundHandler handler = WorldKit.Handler(engine, WorldKit.UnitTemplate(engine, u => u.avgPortions = 14));
        groundUnit first = WorldKit.Units(handler)[0];
        Vector2 start = first.Transform.Position;

        engine.Run(2f);

        Assert.Single(WorldKit.Units(handler));
        Assert.Equal(start, first.Transform.Position);
        // The order is still open: it waits for the end to come into view, not for time to pass.
        Assert.True(first.spawnNext);
    }

    [Fact]
    public void UnitsScrollLeftAtTheWorldSpeedAndNeverRight()
    {
        Engine engine = WorldKit.NewEngine(5);
        GroundHandler handler = WorldKit.Handler(engine, WorldKit.UnitTemplate(engine, u => u.avgPortions = 14));
        groundUnit first = WorldKit.Units(handler)[0];
        // Lets the unit do its first frame at speed zero, so the distance below covers only the
        // timed run.
        engine.Frames(1);
        float x0 = first.Transform.Position.X;

        Globals.gameplaySpeed = 1.5f;
        engine.Run(1f);
        // The unit's own speed of 6 is multiplied by the world speed: 1.5 * 6 = 9 units in one
        // second.
        Assert.Equal(x0 - 1.5f * 6f, first.Transform.Position.X, 2);

        float x1 = first.Transform.Position.X;
        Globals.gameplaySpeed = -1f;
        engine.Run(0.5f);
        // A negative world speed holds the unit in place instead of scrolling it back.
        Assert.Equal(x1, first.Transform.Position.X);
    }

    [Fact]
    public void AFastStreamKeepsFewUnitsAndRemovesPiecesAsTheyLeaveTheView()
    {
        Engine engine = WorldKit.NewEngine(11);
        // A high speed with short units, 1 to 8 mid pieces each, makes units come and go quickly
        // within 600 frames.
        GroundHandler handler = WorldKit.Handler(engine, WorldKit.UnitTemplate(engine, u => (u.speed, u.avgPortions) = (40f, 4)));
        Globals.gameplaySpeed = 1f;
        // Units come back from the pools: a laying is a unit that was not in the stream the frame before.
        var before = new HashSet<groundUnit>();
        int laid = 0;
        // The distance covered in one frame, used below as the slack for removals that take effect
        // a frame or more later.
        float step = 40f * WorldKit.Frame;

        for (int frame = 0; frame < 600; frame++)
        {
            engine.Frames(1);
            List<groundUnit> units = WorldKit.Units(handler);
            Assert.InRange(units.Count, 1, 6);
            for (int i = 0; i < units.Count; i++)
            {
                groundUnit u = units[i];
                if (!before.Contains(u))
                    laid++;
                float rightEnd = u.Transform.Position.X + u.nextSpawnX;
                // Removed within 0.1 s (and a frame) of going more than 10 units past the left edge.
                Assert.True(rightEnd + 10f >= -WorldKit.CameraExtents - step * 8f, "a unit outlived its removal");
                foreach (Transform mid in WorldKit.MidPieces(u))
                    Assert.True(mid.Position.X + 1.28f >= -WorldKit.CameraExtents - step, "a mid piece stayed out of view");
                if (i > 0)
                {
                    groundUnit previous = units[i - 1];
                    // Relies on the units being listed in the order they were laid, left to right,
                    // so the one before is the left neighbour.
                    float gap = u.Transform.Position.X - (previous.Transform.Position.X + previous.nextSpawnX);
                    Assert.InRange(gap, 3f - 1e-3f, 4.8f + 1e-3f);
                }
            }
            // Keeps a copy of this frame's units, so the next frame can tell newly laid ones from
            // those already there.
            before = [.. units];
        }
        Assert.True(laid > 20, $"only {laid} units went by");

        // The units and mid pieces going by come back: after the first few no more are made.
        int made = engine.Pools.Count;
        // Another 600 frames at the same speed must be served from the pools alone; a growing
        // count would mean that objects are not given back.
        engine.Frames(600);
        Assert.Equal(made, engine.Pools.Count);
    }

    [Fact]
    public void AUnitTooShortForItsRowsCarriesNoItems()
    {
        Engine engine = WorldKit.NewEngine(2);
        // No mid pieces: the end's centre is 1.28 in, far short of the rows' first slots.
        GroundHandler handler = WorldKit.Handler(engine, WorldKit.UnitTemplate(engine, u => u.avgPortions = -10));
        // Lays a second unit directly, because the first one is special in carrying only coins;
        // both must stay empty.
        handler.spawnGround(30f);

        List<groundUnit> units = WorldKit.Units(handler);
        Assert.Equal(2, units.Count);
        Assert.All(units, u => Assert.Equal(1.28f, u.nextSpawnX, 4));
        Assert.All(units, u => Assert.Empty(WorldKit.Items(u)));
    }

    [Fact]
    public void ResizeStretchesThePieceItsColliderAndItsParentsFirstDrawing()
    {
        Engine engine = WorldKit.NewEngine();
        var parent = new GameObject(engine, "strip");
        // The backdrop is created before the piece so that it is the parent's first child, the one
        // resize stretches as well.
        GameObject first = parent.CreateChild("backdrop");
        var backdrop = first.AddComponent<Platform.Rendering.SpriteRenderer>(r =>
            (r.Sprite, r.DrawMode, r.Size) = (WorldKit.Group().mid, Platform.Rendering.SpriteDrawMode.Tiled, new Vector2(2.56f, 1f)));
        GameObject piece = parent.CreateChild("piece");
        var sprite = piece.AddComponent<Platform.Rendering.SpriteRenderer>(r =>
            (r.Sprite, r.DrawMode) = (WorldKit.Group().mid, Platform.Rendering.SpriteDrawMode.Tiled));
        var box = piece.AddComponent<BoxCollider2D>();
        Ground ground = piece.AddComponent<Ground>(g => g.sp = sprite);

        ground.resize(12f);

        Assert.Equal(new Vector2(12f, 3f), sprite.Size);
        Assert.Equal(new Vector2(12f, 3f), box.Size);
        // Only the width follows the piece; the backdrop keeps its own height of 1.
        Assert.Equal(new Vector2(12f, 1f), backdrop.Size);
    }
}
