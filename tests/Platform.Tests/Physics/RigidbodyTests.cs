/*
 * Covers how a Rigidbody2D moves and how it joins up with transforms, colliders and copies. Tests
 * with a numeric expectation step by the fixed 0.02 s, so 50 steps make one second and the result
 * can be worked out by hand. Tests of landing or attachment run in frames and check a range or a
 * reference. Gravity is set to zero where it would disturb the quantity being measured.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using static DisasterDash.Platform.Tests.Physics.PhysicsKit;

namespace DisasterDash.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void FallingBoxLandsOnStaticGroundAndRests()
    {
        Engine engine = NewEngine();
        Box(engine, "ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        GameObject crate = Box(engine, "crate", new Vector2(0f, 3f), Vector2.One, RigidbodyType2D.Dynamic);

        // After 0.3 s the crate has dropped only about 0.44, so this looks at it in mid-air,
        // before it lands.
        engine.Run(0.3f);
        Assert.True(crate.Transform.Position.Y < 3f, "the transform follows the falling body");
        engine.Run(3f);

        // Resting on the ground's top (y = 0) with its half height of 0.5, within Aether's contact skin.
        Assert.InRange(crate.Transform.Position.Y, 0.48f, 0.53f);
        Assert.True(crate.Body().Velocity.Length() < 0.05f);
        // Sleep is checked as well as low speed, since a body can be slow and still awake.
        Assert.True(crate.Body().IsSleeping());
    }

    /// <summary>
    /// The push of 3 along x and gravity along y act in each case, so an axis can stay put only
    /// through its constraint.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, true, false)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, false, true)]
    [InlineData(RigidbodyConstraints2D.FreezePosition, true, true)]
    public void FrozenAxesHoldUnderGravityAndPushes(RigidbodyConstraints2D constraints, bool holdX, bool holdY)
    {
        Engine engine = NewEngine();
        GameObject ball = Box(engine, "ball", new Vector2(1f, 5f), Vector2.One, RigidbodyType2D.Dynamic);
        Rigidbody2D rb = ball.Body();
        rb.Constraints = constraints;
        rb.Velocity = new Vector2(3f, 0f);

        engine.Run(1f);

        Vector2 p = ball.Transform.Position;
        // The comparison works both ways: a held axis must match its start exactly, and a free one
        // must have moved.
        Assert.Equal(holdX, p.X == 1f);
        Assert.Equal(holdY, p.Y == 5f);
        if (holdX)
            Assert.Equal(0f, rb.Velocity.X);
        if (holdY)
            Assert.Equal(0f, rb.Velocity.Y);
    }

    [Fact]
    public void FrozenRotationKeepsABoxUprightWhenPushedOffCentre()
    {
        Engine engine = NewEngine();
        GameObject free = Box(engine, "free", new Vector2(0f, 0f), Vector2.One, RigidbodyType2D.Dynamic);
        GameObject held = Box(engine, "held", new Vector2(5f, 0f), Vector2.One, RigidbodyType2D.Dynamic);
        // Without gravity the impulse is the only cause of motion, and the two boxes cannot differ
        // for another reason.
        free.Body().GravityScale = held.Body().GravityScale = 0f;
        held.Body().Constraints = RigidbodyConstraints2D.FreezeRotation;

        // The impulse points up at the middle of the right edge, half a unit from the centre, so
        // it turns the box as well as lifting it. The second call hits the same spot on the box at
        // x 5.
        free.Body().AddForceAtPosition(new Vector2(0f, 10f), new Vector2(0.5f, 0f), ForceMode2D.Impulse);
        held.Body().AddForceAtPosition(new Vector2(0f, 10f), new Vector2(5.5f, 0f), ForceMode2D.Impulse);
        engine.Run(0.2f);

        Assert.NotEqual(0f, free.Transform.Rotation);
        Assert.Equal(0f, held.Transform.Rotation);
    }

    [Fact]
    public void DragSlowsAMovingBody()
    {
        Engine engine = NewEngine();
        // The undamped body is a control: it must keep its speed of 10, which shows that the loss
        // in the other comes from Drag.
        GameObject plain = Box(engine, "plain", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        GameObject dragged = Box(engine, "dragged", new Vector2(0f, 5f), Vector2.One, RigidbodyType2D.Dynamic);
        foreach (GameObject o in new[] { plain, dragged })
        {
            o.Body().GravityScale = 0f;
            o.Body().Velocity = new Vector2(10f, 0f);
        }
        dragged.Body().Drag = 0.8f;

        engine.Steps(50);

        Assert.Equal(10f, plain.Body().Velocity.X, 3);
        // Aether's damping: v × (1 − dt × drag) each of the 50 steps.
        float expected = 10f * MathF.Pow(1f - 0.02f * 0.8f, 50);
        // The formula gives 10 × 0.984^50, about 4.46.
        Assert.Equal(expected, dragged.Body().Velocity.X, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        Engine engine = NewEngine();
        GameObject ball = Box(engine, "ball", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        ball.Body().GravityScale = scale;

        engine.Steps(50);

        // Fifty steps add up to one second, so the speed equals the scaled gravity: 0, -9.81 or
        // -19.62.
        Assert.Equal(-9.81f * scale, ball.Body().Velocity.Y, 2);
    }

    [Fact]
    public void ForceActsForOneStepAndImpulseAtOnce()
    {
        Engine engine = NewEngine();
        GameObject a = Box(engine, "a", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        a.Body().GravityScale = 0f;
        a.Body().Mass = 2f;

        a.Body().AddForce(new Vector2(10f, 0f));
        engine.Steps(1);
        // Force over mass times the step: 10 / 2 × 0.02 = 0.1.
        Assert.Equal(10f / 2f * 0.02f, a.Body().Velocity.X, 4);

        a.Body().AddForce(new Vector2(0f, 4f), ForceMode2D.Impulse);
        // Read before any further step, because an impulse changes the velocity inside the call: 4
        // / 2 = 2.
        Assert.Equal(2f, a.Body().Velocity.Y, 4);
        engine.Steps(1);
        // A second step leaves X at 0.1; had the force persisted, it would be 0.2.
        Assert.Equal(0.1f, a.Body().Velocity.X, 4);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBody()
    {
        Engine engine = NewEngine();
        GameObject ball = Box(engine, "ball", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        ball.Body().GravityScale = 0f;
        // This step puts the body into the simulation at the origin first, so that the later
        // assignment moves an existing body and not just its starting place.
        engine.Step(Frame);

        ball.Transform.Position = new Vector2(4f, 2f);
        engine.Step(Frame);

        Assert.Equal(new Vector2(4f, 2f), ball.Body().Position);
    }

    [Fact]
    public void KinematicMovePositionArrivesInOneStepAndKeepsNoVelocity()
    {
        Engine engine = NewEngine();
        GameObject lift = Box(engine, "lift", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);

        // The move is carried out by the next step. The velocity must read zero afterwards, or the
        // lift would drift on in later steps.
        lift.Body().MovePosition(new Vector2(1f, 0.5f));
        engine.Steps(1);

        Assert.Equal(1f, lift.Transform.Position.X, 4);
        Assert.Equal(0.5f, lift.Transform.Position.Y, 4);
        Assert.Equal(Vector2.Zero, lift.Body().Velocity);
    }

    [Fact]
    public void ChildCollidersJoinTheBodyAndTheBodyReleasesThemWhenDisabled()
    {
        Engine engine = NewEngine();
        var hero = new GameObject(engine, "hero");
        // The hero has no collider of its own, so the one attached collider counted below must be
        // the child's.
        hero.AddComponent<Rigidbody2D>();
        GameObject feet = Box(engine, "feet", new Vector2(0f, -1f), Vector2.One, parent: hero.Transform);
        engine.Step(Frame);
        Assert.Same(hero.Body(), feet.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Equal(1, hero.Body().AttachedColliderCount);

        hero.Body().Enabled = false;
        engine.Step(Frame);

        Assert.Null(feet.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // The collider stays registered after the release, while the disabled body drops out of
        // the count.
        Assert.Equal(1, engine.Physics.ColliderCount);
        Assert.Equal(0, engine.Physics.BodyCount);
    }

    [Fact]
    public void CopiesOfATemplateGetBodiesOfTheirOwn()
    {
        Engine engine = NewEngine();
        GameObject template = GameObject.CreateTemplate(engine, "crate");
        template.AddComponent<BoxCollider2D>();
        template.AddComponent<Rigidbody2D>(rb => rb.Drag = 0.5f);
        // Components on a template put no body into the simulation; only instances do.
        Assert.Equal(0, engine.Physics.BodyCount);

        GameObject a = engine.Instantiate(template, new Vector2(0f, 0f));
        // The second copy is made from the live instance, not the template, so it also shows that
        // a copy does not share the body of its source.
        GameObject b = engine.Instantiate(a, new Vector2(5f, 0f));
        b.Body().Velocity = new Vector2(1f, 0f);
        engine.Steps(10);

        Assert.Equal(2, engine.Physics.BodyCount);
        Assert.Equal(0.5f, b.Body().Drag);
        // Gravity pulls on both crates, so only X tells them apart: a shared body would give this
        // one speed too.
        Assert.Equal(0f, a.Body().Velocity.X);
        Assert.True(b.Transform.Position.X > 5f);
        Assert.Same(b.Body(), b.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void ReparentingUnderABodyAttachesTheCollider()
    {
        Engine engine = NewEngine();
        var hero = new GameObject(engine, "hero");
        hero.AddComponent<Rigidbody2D>(rb => rb.GravityScale = 0f);
        GameObject pickup = Box(engine, "pickup", new Vector2(3f, 0f), Vector2.One, trigger: true);
        engine.Step(Frame);
        // Checked before the reparenting, to prove that the attachment found later comes from the
        // new parent.
        Assert.Null(pickup.GetComponent<BoxCollider2D>()!.AttachedRigidbody);

        pickup.Transform.SetParent(hero.Transform);
        // The attachment is looked at only after a step has followed the change of parent.
        engine.Step(Frame);

        Assert.Same(hero.Body(), pickup.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }
}
