/*
 * Tests that a constant force acts in each physics step while its component is enabled. Gravity is
 * off, so the velocity of a 1 kg box is the sum of the pushes.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using static DisasterDash.Platform.Tests.Physics.PhysicsKit;

namespace DisasterDash.Platform.Tests.Physics;

public class ConstantForceTests
{
    [Fact]
    public void PushesEveryStepWhileEnabledOnly()
    {
        Engine engine = NewEngine();
        engine.Physics.Gravity = Vector2.Zero;
        GameObject hero = Box(engine, "hero", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        ConstantForce2D push = hero.AddComponent<ConstantForce2D>(f => f.Force = new Vector2(0f, -5f));

        engine.Steps(10);
        // Ten steps of 5 N for 0.02 s on 1 kg give −1.
        Assert.Equal(-5f * 0.02f * 10, hero.Body().Velocity.Y, 3);

        push.Enabled = false;
        engine.Steps(10);
        // With the force off the speed stays at −1; nothing slows the body.
        Assert.Equal(-1f, hero.Body().Velocity.Y, 3);

        push.Enabled = true;
        engine.Steps(5);
        Assert.Equal(-1.5f, hero.Body().Velocity.Y, 3);
    }

    [Fact]
    public void SwitchingOffInAFixedUpdateTakesEffectInThatStep()
    {
        Engine engine = NewEngine();
        engine.Physics.Gravity = Vector2.Zero;
        GameObject hero = Box(engine, "hero", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        hero.AddComponent<ConstantForce2D>(f => f.Force = new Vector2(0f, -5f));
        hero.AddComponent<SwitchOffAtOnce>();

        engine.Steps(3);

        // A single push would leave −0.1, so zero shows that the enabled state is read after
        // FixedUpdate has run.
        Assert.Equal(0f, hero.Body().Velocity.Y);
    }

    private sealed class SwitchOffAtOnce : Component
    {
        protected override void FixedUpdate() => GetComponent<ConstantForce2D>()!.Enabled = false;
    }
}
