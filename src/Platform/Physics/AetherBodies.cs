using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace DisasterDash.Platform.Physics;

/// <summary>Makes and tunes the Aether body behind a <see cref="Rigidbody2D"/>.</summary>
internal static class AetherBodies
{
    public static Body Create(Rigidbody2D rb, World world, Vector2 velocity, float angularVelocity)
    {
        AetherMath.Decompose(rb.Transform.LocalToWorld, out Vector2 position, out float angle);
        Body body = world.CreateBody(position.ToAether(), angle, ToAether(rb.BodyType));
        body.Tag = rb;
        Configure(rb, body, velocity, angularVelocity);
        return body;
    }

    /// <summary>Gives the body the component's settings, and the velocities where it moves.</summary>
    public static void Configure(Rigidbody2D rb, Body body, Vector2 velocity, float angularVelocity)
    {
        body.BodyType = ToAether(rb.BodyType);
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        body.IgnoreGravity = rb.GravityScale != 1f;
        body.FixedRotation = (rb.Constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        body.Enabled = rb.Simulated;
        ApplyCollisionDetection(rb, body);
        if (rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = velocity.ToAether();
            body.AngularVelocity = angularVelocity * AetherMath.DegToRad;
        }
    }

    /// <summary>Spreads the mass over the solid fixtures (triggers weigh nothing).</summary>
    public static void UpdateMass(Rigidbody2D rb)
    {
        Body? body = rb.Body;
        if (body is null || rb.BodyType != RigidbodyType2D.Dynamic)
            return;
        float area = 0f;
        foreach (Fixture f in body.FixtureList)
        {
            if (!f.IsSensor)
                area += f.Shape.MassData.Area;
        }
        float density = area > 1e-9f ? rb.Mass / area : 0f;
        foreach (Fixture f in body.FixtureList)
            f.Shape.Density = f.IsSensor ? 0f : density;
        body.ResetMassData();
        if (density == 0f)
            body.Mass = rb.Mass;
    }

    // Aether sweeps a plain dynamic body against every static or kinematic body that does not opt
    // out, so those opt out and a continuous body is a bullet, which sweeps against everything.
    public static void ApplyCollisionDetection(Rigidbody2D rb, Body body)
    {
        body.IgnoreCCD = rb.BodyType != RigidbodyType2D.Dynamic;
        body.IsBullet = rb.BodyType == RigidbodyType2D.Dynamic && rb.CollisionDetection == CollisionDetectionMode2D.Continuous;
    }

    public static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
