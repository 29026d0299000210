/*
 * Tests the speeds an explosion gives to the bodies around it. Setup builds a world without
 * gravity, so any velocity comes from the blast alone, and Crate adds the 1 × 1 dynamic boxes it
 * acts on. A blast only applies forces; the engine must step once before they show as velocity.
 * Expected speeds are force × 0.02 s ÷ 1 kg.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Effects;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Tests.Physics;

namespace DisasterDash.Platform.Tests.Effects;

public class ExplosionForce2DTests
{
    /// <summary>
    /// The default uplift of 5 equals the radius and cancels the upward force, so tests that leave
    /// it alone see only the radial push.
    /// </summary>
    private static (Engine Engine, ExplosionForce2D Blast) Setup(float uplift = 5f)
    {
        Engine engine = PhysicsKit.NewEngine();
        engine.Physics.Gravity = Vector2.Zero;
        var quake = new GameObject(engine, "disasters");
        GameObject holder = quake.CreateChild("explosion");
        ExplosionForce2D blast = holder.AddComponent<ExplosionForce2D>(b => b.Uplift = uplift);
        return (engine, blast);
    }

    private static Rigidbody2D Crate(Engine engine, string name, Vector2 at) =>
        PhysicsKit.Box(engine, name, at, Vector2.One, RigidbodyType2D.Dynamic).Body();

    [Theory]
    // Distance 2 of radius 5: 50 × 0.6 = 30 N for one 0.02 s step on 1 kg.
    [InlineData(2f, 0.6f)]
    [InlineData(4f, 0.2f)]
    // Overlapping the circle with its centre outside it: the rule turns the push into a pull.
    [InlineData(5.3f, -0.06f)]
    public void PushesAwayInProportionToTheDistanceLeft(float distance, float expectedSpeed)
    {
        var (engine, blast) = Setup();
        // At distance 4 the force is 50 × (1 − 4 ÷ 5) = 10 N, giving 0.2. At 5.3 the crate's near
        // edge is at 4.8, inside the circle, and 50 × (1 − 5.3 ÷ 5) = −3 N gives −0.06.
        Rigidbody2D crate = Crate(engine, "crate", new Vector2(distance, 0f));

        blast.Blast();
        engine.Steps(1);

        Assert.Equal(expectedSpeed, crate.Velocity.X, 4);
        // Uplift 5 of radius 5 gives an upward force of 50 × (1 − 5 ÷ 5) = 0.
        Assert.Equal(0f, crate.Velocity.Y, 5);
    }

    [Fact]
    public void UpliftAddsTheSameUpwardForceToEveryBody()
    {
        var (engine, blast) = Setup(uplift: 2.5f);
        Rigidbody2D near = Crate(engine, "near", new Vector2(0f, -1f));
        Rigidbody2D far = Crate(engine, "far", new Vector2(-3f, 0f));

        blast.Blast();
        engine.Steps(1);

        // Up: 50 × (1 − 2.5 ÷ 5) = 25 N; near also gets 50 × 0.8 = 40 N downwards (away from the centre).
        Assert.Equal(0.5f - 0.8f, near.Velocity.Y, 4);
        Assert.Equal(0.5f, far.Velocity.Y, 4);
        // Distance 3 leaves 50 × 0.4 = 20 N to the left, hence −0.4.
        Assert.Equal(-0.4f, far.Velocity.X, 4);
    }

    [Fact]
    public void SparesTheHeroAndCollidersWithoutTheirOwnBody()
    {
        var (engine, blast) = Setup();
        // This crate differs from those in the other tests by its name alone, and lies well within
        // the radius.
        Rigidbody2D hero = Crate(engine, "hero", new Vector2(1f, 0f));
        var carrier = new GameObject(engine, "carrier");
        carrier.Transform.Position = new Vector2(-2f, 0f);
        Rigidbody2D carried = carrier.AddComponent<Rigidbody2D>();
        // The plank's collider is on a child while the body is on the carrier, so the blast must
        // not push the carrier through it.
        PhysicsKit.Box(engine, "plank", new Vector2(-2f, 0f), Vector2.One, parent: carrier.Transform);

        blast.Blast();
        engine.Steps(1);

        Assert.Equal(Vector2.Zero, hero.Velocity);
        Assert.Equal(Vector2.Zero, carried.Velocity);
    }

    [Fact]
    public void ExplodeMovesToThePointAndWaitsATenthOfASecond()
    {
        var (engine, blast) = Setup();
        Rigidbody2D crate = Crate(engine, "crate", new Vector2(12f, 0f));

        blast.Explode(new Vector2(10f, 0f));
        Assert.Equal(new Vector2(10f, 0f), blast.Transform.LocalPosition);
        engine.Run(0.05f);
        Assert.Equal(Vector2.Zero, crate.Velocity);

        engine.Run(0.15f);
        // By now 0.2 s have passed. The crate is 2 from the new centre, hence 0.6; from the old
        // centre it would be 12 away and out of reach.
        Assert.Equal(0.6f, crate.Velocity.X, 4);
    }
}
