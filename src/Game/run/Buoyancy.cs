using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.Run;

/// <summary>
/// Holds the runner up in water: on every physics step inside the water's trigger the runner is lifted
/// by the share of its body below the surface, and its vertical speed is
/// damped, so it bobs up and floats just under the surface; a held press dives it down again.
/// </summary>
public sealed class Buoyancy : Component
{
    /// <summary>Lift at full depth against the runner's weight: above 1 it rises, and floats with 1 ÷ density of its body under.</summary>
    public float density = 1.5f;

    /// <summary>Vertical damping while in the water, per second.</summary>
    public float drag = 3f;

    /// <summary>The body's height from its feet to its head, and the feet below its position.</summary>
    public float bodyHeight = 1.5f;
    public float feet = 0.8f;

    /// <summary>How far the water's surface lies below the object's position.</summary>
    public float surfaceDepth;

    /// <summary>Only bodies of objects with this tag float.</summary>
    public string floats = "Player";

    protected override void OnTriggerStay(Collider2D other)
    {
        if (!other.GameObject.CompareTag(floats) || other.AttachedRigidbody is not { } body)
            return;
        float surface = Transform.Position.Y - surfaceDepth;
        float bottom = body.Position.Y - feet;
        float under = Math.Clamp((surface - bottom) / bodyHeight, 0f, 1f);
        if (under <= 0f)
            return;
        // The weight to carry: gravity, and any steady pull on the body (the runner's jump stopper).
        float weight = body.Mass * -Engine.Physics.Gravity.Y * body.GravityScale;
        if (body.GetComponent<ConstantForce2D>() is { Enabled: true } pull && pull.Force.Y < 0f)
            weight -= pull.Force.Y;
        float lift = weight * density * under - body.Mass * drag * body.Velocity.Y;
        body.AddForce(new Vector2(0f, lift));
    }
}
