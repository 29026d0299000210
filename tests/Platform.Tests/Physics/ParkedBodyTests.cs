/*
 * Checks how bodies and colliders behave while their object or component is switched off, and what
 * they come back as. The tests build a floor and step the engine before parking the floor, so that
 * there is a body in the simulation to park. A crate dropped at the floor's place then acts as the
 * probe: its height after a run shows whether the floor was solid. Instance checks show that the
 * body is kept across the pause, not replaced.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using static DisasterDash.Platform.Tests.Physics.PhysicsKit;

namespace DisasterDash.Platform.Tests.Physics;

/// <summary>An object switched off keeps its body and colliders out of the simulation, and gets them back as they were.</summary>
public class ParkedBodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AParkedFloorIsNotThereAndComesBackWhereItIsPut(bool withBody)
    {
        Engine engine = NewEngine();
        // A null type leaves out the Rigidbody2D, so the same scenario also covers a collider that
        // has only its own StaticBody.
        GameObject floor = Box(engine, "floor", new Vector2(0f, -0.5f), new Vector2(4f, 1f),
            withBody ? RigidbodyType2D.Kinematic : null);
        engine.Run(0.1f);
        object built = withBody ? floor.Body().Body! : floor.GetComponent<BoxCollider2D>()!.StaticBody!;

        floor.SetActive(false);
        GameObject crate = Box(engine, "crate", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic);
        engine.Run(1f);
        // Free fall from y 2 for one second reaches about -2.9, while a crate resting on the floor
        // would stay near 0.5.
        Assert.True(crate.Transform.Position.Y < -1f, "the crate falls through where the parked floor was");
        Assert.Equal(1, engine.Physics.BodyCount);

        // A centre at -10.5 with height 1 puts the floor's top at -10, so the crate comes to rest
        // at about -9.5.
        floor.Transform.Position = new Vector2(0f, -10.5f);
        floor.SetActive(true);
        engine.Run(2f);

        Assert.InRange(crate.Transform.Position.Y, -9.52f, -9.47f);
        Assert.Same(built, withBody ? floor.Body().Body! : floor.GetComponent<BoxCollider2D>()!.StaticBody!);
    }

    [Fact]
    public void AShapeChangedWhileParkedIsBuiltAgainOnReturn()
    {
        Engine engine = NewEngine();
        GameObject floor = Box(engine, "floor", new Vector2(0f, -0.5f), new Vector2(1f, 1f), RigidbodyType2D.Kinematic);
        engine.Run(0.1f);
        floor.SetActive(false);
        // The old width ends at x 0.5 and the new one at x 10, so a crate at x 6 lands only on the
        // new shape.
        floor.GetComponent<BoxCollider2D>()!.Size = new Vector2(20f, 1f);
        floor.SetActive(true);
        GameObject crate = Box(engine, "crate", new Vector2(6f, 2f), Vector2.One, RigidbodyType2D.Dynamic);

        engine.Run(2f);

        Assert.InRange(crate.Transform.Position.Y, 0.48f, 0.53f);
    }

    [Fact]
    public void AParkedObjectDestroyedTakesItsBodyAlong()
    {
        Engine engine = NewEngine();
        GameObject floor = Box(engine, "floor", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        engine.Run(0.1f);
        floor.SetActive(false);
        engine.DestroyImmediate(floor);
        GameObject crate = Box(engine, "crate", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic);

        engine.Run(1f);

        Assert.Equal(1, engine.Physics.BodyCount);
        Assert.True(crate.Transform.Position.Y < -1f);
        // The null-conditional accepts either outcome: the component is gone, or it is still there
        // without a body.
        Assert.Null(floor.Body()?.Body);
    }

    [Fact]
    public void AStaticColliderSwitchedOffAndOnKeepsItsBody()
    {
        Engine engine = NewEngine();
        GameObject floor = Box(engine, "floor", new Vector2(0f, -0.5f), new Vector2(4f, 1f));
        engine.Run(0.1f);
        BoxCollider2D box = floor.GetComponent<BoxCollider2D>()!;
        object built = box.StaticBody!;

        box.Enabled = false;
        GameObject crate = Box(engine, "crate", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic);
        engine.Run(1f);
        // The limit lies below the 0.5 at which the crate would rest on the floor's top.
        Assert.True(crate.Transform.Position.Y < 0.4f, "the crate falls into the switched-off floor");
        crate.Transform.Position = new Vector2(0f, 2f);
        // The crate has gathered speed by now, so it is stopped to make the second drop start from
        // rest.
        crate.Body().Velocity = Vector2.Zero;
        box.Enabled = true;
        engine.Run(2f);

        Assert.InRange(crate.Transform.Position.Y, 0.48f, 0.53f);
        Assert.Same(built, box.StaticBody);
    }
}
