/*
 * Tests colliders without a Rigidbody2D when their parent moves, their scale or size changes, or
 * their outline is concave. Most checks cast a ray straight down from y 5 and compare the collider
 * or the height of the hit, which reveals where the shape really is. Some step the engine after a
 * change, others sync or query directly, so the choice of call in a test is part of what it
 * checks.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using static DisasterDash.Platform.Tests.Physics.PhysicsKit;

namespace DisasterDash.Platform.Tests.Physics;

public class StaticColliderTests
{
    [Fact]
    public void AStaticPieceScrolledByItsParentIsHitAtItsNewPlace()
    {
        Engine engine = NewEngine();
        var unit = new GameObject(engine, "unit");
        Box(engine, "piece", new Vector2(0f, 0f), new Vector2(2f, 1f), parent: unit.Transform);
        engine.Steps(1);
        Assert.True(engine.Physics.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f));

        // Only the parent moves; the piece's local position stays the same, so its collider has to
        // follow the world position.
        unit.Transform.Translate(new Vector2(-10f, 0f));
        engine.Steps(1);

        // The old place must be empty too, or a stale shape would still block there.
        Assert.False(engine.Physics.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f));
        RaycastHit2D hit = engine.Physics.Raycast(new Vector2(-10f, 5f), -Vector2.UnitY, 10f);
        Assert.Equal("piece", hit.Collider!.Name);
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void SyncingBetweenStepsPlacesCollidersAndLeavesTheStepsWorkAlone()
    {
        Engine engine = NewEngine();
        var unit = new GameObject(engine, "unit");
        Box(engine, "piece", Vector2.Zero, Vector2.One, parent: unit.Transform);
        GameObject lift = Box(engine, "lift", new Vector2(5f, 0f), Vector2.One, RigidbodyType2D.Kinematic);
        GameObject ball = Box(engine, "ball", new Vector2(9f, 0f), Vector2.One, RigidbodyType2D.Dynamic);
        ball.Body().GravityScale = 2f;

        unit.Transform.Translate(new Vector2(3f, 0f));
        lift.Body().MovePosition(new Vector2(5f, 1f));
        // A sync alone must bring the piece under the ray at x 3; before it the collider reached
        // only to x 0.5.
        engine.Physics.SyncTransforms();
        Assert.Equal("piece", engine.Physics.Raycast(new Vector2(3f, 5f), -Vector2.UnitY, 10f).Collider!.Name);

        engine.Steps(1);
        // The move requested before the sync still arrives, so syncing has not used it up.
        Assert.Equal(1f, lift.Transform.Position.Y, 4);
        // One step of doubled gravity gives -0.3924; a sync that also advanced the ball would give
        // more.
        Assert.Equal(-9.81f * 2f * 0.02f, ball.Body().Velocity.Y, 4);
    }

    [Fact]
    public void GroundScrollingAwayFromUnderASleepingBodyLetsItFall()
    {
        Engine engine = NewEngine();
        var unit = new GameObject(engine, "unit");
        Box(engine, "piece", new Vector2(0f, -0.5f), new Vector2(4f, 1f), parent: unit.Transform);
        GameObject crate = Box(engine, "crate", new Vector2(0f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        engine.Run(2f);
        // The crate must be asleep before the ground moves, since a sleeping body is not simulated
        // until something wakes it.
        Assert.True(crate.Body().IsSleeping());

        // The ground moves 12 units in 120 frames. It is clear of the crate after 2.5 units, about
        // 25 frames, which leaves roughly a second and a half to fall.
        for (int i = 0; i < 120; i++)
        {
            unit.Transform.Translate(new Vector2(-0.1f, 0f));
            engine.Step(Frame);
        }

        Assert.True(crate.Transform.Position.Y < -1f);
    }

    [Fact]
    public void ScaleAndSizeChangesRebuildTheShape()
    {
        Engine engine = NewEngine();
        GameObject piece = Box(engine, "piece", Vector2.Zero, Vector2.One);
        var box = piece.GetComponent<BoxCollider2D>()!;
        engine.Steps(1);
        // At scale 1 the box ends at x 0.5, so the ray at 1.5 misses; a scale of 4 moves that edge
        // to 2.
        Assert.False(engine.Physics.Raycast(new Vector2(1.5f, 5f), -Vector2.UnitY, 10f));

        piece.Transform.LocalScale = new Vector2(4f, 1f);
        engine.Steps(1);
        Assert.True(engine.Physics.Raycast(new Vector2(1.5f, 5f), -Vector2.UnitY, 10f));
        // The rectangle starts at its lowest x and y, followed by width and height.
        Assert.Equal(new DisasterDash.Platform.Rendering.RectF(-2f, -0.5f, 4f, 1f), box.Bounds);

        box.Size = new Vector2(1f, 3f);
        // No step lies between the size change and this ray, so the query itself must see the new
        // height: half of 3 is 1.5.
        RaycastHit2D hit = engine.Physics.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f);
        Assert.Equal(1.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void AConcavePolygonIsSolidOnlyWhereItsOutlineIs()
    {
        Engine engine = NewEngine();
        var obj = new GameObject(engine, "u");
        // A "U": the notch between x 1 and 2 above y 1 is empty.
        obj.AddComponent<PolygonCollider2D>(p => p.Points =
            [new(0f, 0f), new(3f, 0f), new(3f, 3f), new(2f, 3f), new(2f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)]);

        // A shape filled in to its convex hull would be hit at 3 here, as in the two arms.
        Assert.Equal(1f, engine.Physics.Raycast(new Vector2(1.5f, 5f), -Vector2.UnitY, 10f).Point.Y, 3);
        Assert.Equal(3f, engine.Physics.Raycast(new Vector2(0.5f, 5f), -Vector2.UnitY, 10f).Point.Y, 3);
        Assert.Equal(3f, engine.Physics.Raycast(new Vector2(2.5f, 5f), -Vector2.UnitY, 10f).Point.Y, 3);
    }
}
