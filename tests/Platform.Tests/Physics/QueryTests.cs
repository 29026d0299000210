/*
 * Tests raycasts, circle overlaps and layer names against thin boxes stacked on x = 0. Rays start
 * above or inside the stack and point down, so the name of the collider that is hit tells which
 * boxes the mask or a query switch let through. The switches are set on a test's own engine,
 * whereas layer names are set through static LayerMask calls.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using static DisasterDash.Platform.Tests.Physics.PhysicsKit;

namespace DisasterDash.Platform.Tests.Physics;

public class QueryTests
{
    private static Engine Stacked()
    {
        // Three floors under x = 0: layer 0 at y 3, layer 3 at y 1, layer 8 at y -1.
        Engine engine = NewEngine();
        // With a height of 0.2, each floor reaches 0.1 above and below its centre; the distances
        // expected in the tests follow from this.
        Box(engine, "high", new Vector2(0f, 3f), new Vector2(2f, 0.2f), layer: 0);
        Box(engine, "middle", new Vector2(0f, 1f), new Vector2(2f, 0.2f), layer: 3);
        Box(engine, "low", new Vector2(0f, -1f), new Vector2(2f, 0.2f), layer: 8);
        return engine;
    }

    /// <summary>
    /// A mask holds one bit per layer, not a layer number: 8 is 1 &lt;&lt; 3 and so picks layer 3,
    /// while layer 8 needs 1 &lt;&lt; 8. With both bits set the ray still returns only the nearer
    /// floor.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.DefaultRaycastLayers, "high")]
    [InlineData(8, "middle")]
    [InlineData(1 << 8, "low")]
    [InlineData((1 << 3) | (1 << 8), "middle")]
    [InlineData(1 << 5, null)]
    public void RaycastHitsTheNearestColliderInTheMask(int mask, string? expected)
    {
        Engine engine = Stacked();

        RaycastHit2D hit = engine.Physics.Raycast(new Vector2(0f, 10f), -Vector2.UnitY, 20f, mask);

        Assert.Equal(expected, hit.Collider?.Name);
        Assert.Equal(expected is not null, (bool)hit);
    }

    [Fact]
    public void RaycastReportsPointNormalAndDistanceAndStopsAtItsLength()
    {
        Engine engine = Stacked();

        // The direction has length 2, yet the distance stays in world units: from y 10 to the top
        // face at 3.1 is 6.9.
        RaycastHit2D hit = engine.Physics.Raycast(new Vector2(0f, 10f), new Vector2(0f, -2f), 20f);
        Assert.Equal(0f, hit.Point.X, 4);
        Assert.Equal(3.1f, hit.Point.Y, 4);
        Assert.Equal(Vector2.UnitY, hit.Normal);
        Assert.Equal(6.9f, hit.Distance, 4);

        // A length of 6.8 ends 0.1 above the top face.
        Assert.False(engine.Physics.Raycast(new Vector2(0f, 10f), -Vector2.UnitY, 6.8f));
        // A zero direction gives no hit, not an error.
        Assert.False(engine.Physics.Raycast(new Vector2(0f, 10f), Vector2.Zero, 20f));
    }

    [Fact]
    public void ARayStartingInsideAColliderHitsItAtOnceUnlessSwitchedOff()
    {
        Engine engine = Stacked();

        RaycastHit2D inside = engine.Physics.Raycast(new Vector2(0f, 3f), -Vector2.UnitY, 5f);
        Assert.Equal("high", inside.Collider!.Name);
        Assert.Equal(0f, inside.Distance);

        engine.Physics.QueriesStartInColliders = false;
        // With the switch off, the floor around the start point is passed over and the ray goes on
        // to the next one.
        Assert.Equal("middle", engine.Physics.Raycast(new Vector2(0f, 3f), -Vector2.UnitY, 5f).Collider!.Name);
    }

    [Fact]
    public void TriggersAreHitUnlessQueriesSkipThem()
    {
        Engine engine = Stacked();
        // The trigger sits above the stack, so it is the nearest hit whenever triggers count.
        Box(engine, "cloud", new Vector2(0f, 5f), new Vector2(2f, 0.2f), trigger: true);

        Assert.Equal("cloud", engine.Physics.Raycast(new Vector2(0f, 10f), -Vector2.UnitY).Collider!.Name);
        engine.Physics.QueriesHitTriggers = false;
        Assert.Equal("high", engine.Physics.Raycast(new Vector2(0f, 10f), -Vector2.UnitY).Collider!.Name);
    }

    [Fact]
    public void OverlapCircleFindsCollidersWithinReachOfTheirEdges()
    {
        Engine engine = Stacked();
        Box(engine, "corner", new Vector2(5f, 5f), Vector2.One);
        // The list starts with one entry to show that results are appended: three hits leave four
        // items, while the returned count covers only the new ones.
        var found = new List<Collider2D> { null! };

        // The corner box's nearest corner (4.5, 4.5) is 0.707 from (4, 4).
        Assert.Null(engine.Physics.OverlapCircle(new Vector2(4f, 4f), 0.7f));
        Assert.Equal("corner", engine.Physics.OverlapCircle(new Vector2(4f, 4f), 0.72f)!.Name);

        // The near edges of the high and low floors are 1.9 from the centre at y 1, within the
        // radius, and the corner box is far outside it.
        int count = engine.Physics.OverlapCircleAll(new Vector2(0f, 1f), 2.05f, found);
        Assert.Equal(3, count);
        Assert.Equal(4, found.Count);
        // Names are sorted before comparing, so the test does not depend on the order in which
        // hits are found.
        Assert.Equal(["high", "low", "middle"], found.Skip(1).Select(c => c.Name).Order());

        found.Clear();
        Assert.Equal(1, engine.Physics.OverlapCircleAll(new Vector2(0f, 1f), 2.05f, found, 1 << 8));
        Assert.Equal("low", found[0].Name);
    }

    [Fact]
    public void LayerNamesResolveBothWays()
    {
        // The name goes into static state that outlives this test, so another test using layer 9
        // would see it.
        LayerMask.SetName(9, "QueryTestLayer");

        Assert.Equal(9, LayerMask.NameToLayer("QueryTestLayer"));
        Assert.Equal("QueryTestLayer", LayerMask.LayerToName(9));
        // An unknown name adds no bit to the mask, whereas NameToLayer reports it as -1.
        Assert.Equal((1 << 9) | 1, LayerMask.GetMask("QueryTestLayer", "Default", "no such layer"));
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
    }
}
