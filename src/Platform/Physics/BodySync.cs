using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace DisasterDash.Platform.Physics;

/// <summary>What a body remembers between steps to tell its own moves from the transform's.</summary>
internal struct BodySyncState
{
    public Matrix3x2 LastWorld;
    public Vector2 LastPosition;
    public float LastAngle;
    public Vector2 FrozenPosition;
    public bool HasMoveTarget;
    public Vector2 MoveTarget;
    public bool Moving;
    public Vector2 VelocityBeforeMove;
}

/// <summary>
/// Keeps bodies and transforms in step. Before a step, a transform that moved since the last sync
/// (itself or through a parent) teleports its body or static collider, and the step's forces and
/// constraints are set up; after it, moving bodies write their pose back. World matrices are compared
/// exactly: they are recomputed the same way each time, so only a real move shows.
/// </summary>
internal static class BodySync
{
    // Shapes are rebuilt only when the transform's scale or a child's offset really changes.
    private const float ShapeTolerance = 1e-4f;

    public static void Record(Rigidbody2D rb)
    {
        Body body = rb.Body!;
        rb.Sync.LastWorld = rb.Transform.LocalToWorld;
        rb.Sync.LastPosition = body.Position.ToNumerics();
        rb.Sync.LastAngle = body.Rotation;
    }

    /// <summary>Puts the body where its transform is now.</summary>
    public static void Teleport(Rigidbody2D rb)
    {
        Body body = rb.Body!;
        Matrix3x2 world = rb.Transform.LocalToWorld;
        AetherMath.Decompose(world, out Vector2 position, out float angle);
        body.SetTransform(position.ToAether(), angle);
        body.Awake = true;
        Record(rb);
        rb.Engine.Physics.Attachments.RefreshShapes(rb, position, angle, everyCollider: true);
    }

    /// <summary>Returns true when the transform had moved and the body was teleported.</summary>
    public static bool PreStep(Rigidbody2D rb, float dt, Vector2 gravity)
    {
        Body body = rb.Body!;
        Matrix3x2 world = rb.Transform.LocalToWorld;
        bool teleported = world != rb.Sync.LastWorld;
        if (teleported)
        {
            Teleport(rb);
        }
        else if (rb.Colliders.Count > 0)
        {
            AetherMath.Decompose(world, out Vector2 position, out float angle);
            rb.Engine.Physics.Attachments.RefreshShapes(rb, position, angle, everyCollider: false);
        }
        // A sync between steps only places bodies; the step's own set-up waits for the step.
        if (dt <= 0f)
            return teleported;
        if (rb.Sync.HasMoveTarget)
        {
            rb.Sync.HasMoveTarget = false;
            if (rb.BodyType != RigidbodyType2D.Static)
            {
                rb.Sync.Moving = true;
                rb.Sync.VelocityBeforeMove = body.LinearVelocity.ToNumerics();
                body.LinearVelocity = ((rb.Sync.MoveTarget - body.Position.ToNumerics()) / dt).ToAether();
            }
        }
        if (rb.BodyType != RigidbodyType2D.Dynamic || !body.Enabled)
            return teleported;
        if ((rb.Constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            rb.Sync.FrozenPosition = body.Position.ToNumerics();
            body.LinearVelocity = Freeze(body.LinearVelocity.ToNumerics(), rb.Constraints).ToAether();
        }
        // Aether applies world gravity at scale 1; other scales are a force on the awake body.
        if (rb.GravityScale != 1f && rb.GravityScale != 0f && body.Awake)
        {
            AVector2 force = (gravity * (rb.GravityScale * body.Mass)).ToAether();
            body.ApplyForce(ref force);
        }
        return teleported;
    }

    public static void PostStep(Rigidbody2D rb)
    {
        Body body = rb.Body!;
        if (rb.Sync.Moving)
        {
            rb.Sync.Moving = false;
            body.LinearVelocity = rb.Sync.VelocityBeforeMove.ToAether();
        }
        if (rb.BodyType == RigidbodyType2D.Static || !body.Enabled)
            return;
        RigidbodyConstraints2D frozen = rb.Constraints & RigidbodyConstraints2D.FreezePosition;
        if (frozen != 0 && rb.BodyType == RigidbodyType2D.Dynamic)
        {
            Vector2 p = body.Position.ToNumerics();
            Vector2 held = new(
                (frozen & RigidbodyConstraints2D.FreezePositionX) != 0 ? rb.Sync.FrozenPosition.X : p.X,
                (frozen & RigidbodyConstraints2D.FreezePositionY) != 0 ? rb.Sync.FrozenPosition.Y : p.Y);
            if (held != p)
                body.SetTransform(held.ToAether(), body.Rotation);
            body.LinearVelocity = Freeze(body.LinearVelocity.ToNumerics(), rb.Constraints).ToAether();
        }
        Vector2 position = body.Position.ToNumerics();
        float angle = body.Rotation;
        if (position == rb.Sync.LastPosition && angle == rb.Sync.LastAngle)
            return;
        rb.Transform.Position = position;
        rb.Transform.Rotation = angle * AetherMath.RadToDeg;
        rb.Sync.LastPosition = position;
        rb.Sync.LastAngle = angle;
        rb.Sync.LastWorld = rb.Transform.LocalToWorld;
    }

    /// <summary>Moves a static collider's own body after its transform; returns true when it moved.</summary>
    public static bool PlaceStatic(Collider2D collider, ColliderAttachments attachments)
    {
        Matrix3x2 world = collider.Transform.LocalToWorld;
        if (world == collider.LastWorld)
            return false;
        collider.LastWorld = world;
        AetherMath.Decompose(world, out Vector2 position, out float angle);
        Matrix3x2 shape = AetherMath.RelativeTo(world, position, angle);
        Body body = collider.StaticBody!;
        body.SetTransform(position.ToAether(), angle);
        if (!AetherMath.NearlyEqual(shape, collider.ShapeMatrix, ShapeTolerance))
            attachments.Rebuild(collider, body, shape);
        return true;
    }

    public static bool ShapeMoved(in Matrix3x2 current, in Matrix3x2 built) => !AetherMath.NearlyEqual(current, built, ShapeTolerance);

    /// <summary>Wakes sleeping bodies that touch, or now overlap, a body that was just moved.</summary>
    public static void WakeAround(Body body, World world, QueryReportFixtureDelegate wake)
    {
        for (ContactEdge? e = body.ContactList; e is not null; e = e.Next)
            e.Other.Awake = true;
        for (int i = 0; i < body.FixtureList.Count; i++)
        {
            AABB box = TriggerOverlaps.CurrentBox(body.FixtureList[i]);
            world.QueryAABB(wake, ref box);
        }
    }

    private static Vector2 Freeze(Vector2 v, RigidbodyConstraints2D constraints) => new(
        (constraints & RigidbodyConstraints2D.FreezePositionX) != 0 ? 0f : v.X,
        (constraints & RigidbodyConstraints2D.FreezePositionY) != 0 ? 0f : v.Y);
}
