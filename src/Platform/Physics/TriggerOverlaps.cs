using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// Finds trigger overlaps after each step. Aether's own sensor test allocates on every step of every
/// overlap, so trigger fixtures make no Aether contacts; instead each dynamic body's fixtures look up
/// what they overlap in the broad phase, and convex pieces are tested exactly (separating axes). A
/// pair counts when at least one collider is a trigger, the layers meet, and one side is dynamic.
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly World _world;
    private readonly LayerCollisionMatrix _layers;
    private readonly QueryReportFixtureDelegate _onCandidate;
    private ContactTracker _tracker = null!;
    private Fixture _probe = null!;
    private Collider2D _probeCollider = null!;

    public TriggerOverlaps(World world, LayerCollisionMatrix layers)
    {
        _world = world;
        _layers = layers;
        _onCandidate = OnCandidate;
    }

    public void Find(List<Rigidbody2D> bodies, ContactTracker tracker)
    {
        _tracker = tracker;
        foreach (Rigidbody2D rb in bodies)
        {
            Body body = rb.Body!;
            if (body.BodyType != BodyType.Dynamic || !body.Enabled)
                continue;
            foreach (Collider2D collider in rb.Colliders)
            {
                _probeCollider = collider;
                foreach (Fixture f in collider.Fixtures)
                {
                    _probe = f;
                    AABB box = CurrentBox(f);
                    _world.QueryAABB(_onCandidate, ref box);
                }
            }
        }
        _probe = null!;
        _probeCollider = null!;
        _tracker = null!;
    }

    /// <summary>The fixture's box where its body is now (Aether's stored one is not kept up to date).</summary>
    public static AABB CurrentBox(Fixture f)
    {
        f.Body.GetTransform(out Transform xf);
        f.Shape.ComputeAABB(out AABB box, ref xf, 0);
        return box;
    }

    private bool OnCandidate(Fixture other)
    {
        if (other.Body == _probe.Body || other.Tag is not Collider2D collider || collider == _probeCollider)
            return true;
        if (!_probeCollider.IsTrigger && !collider.IsTrigger)
            return true;
        int a = _probeCollider.FilterLayer, b = collider.FilterLayer;
        if (a < 0 || b < 0 || (_layers.MaskOf(a) & (1 << b)) == 0)
            return true;
        if (_probe.Shape is PolygonShape pa && other.Shape is PolygonShape pb && Overlap(pa, _probe.Body, pb, other.Body))
            _tracker.Touch(_probeCollider, collider);
        return true;
    }

    private static bool Overlap(PolygonShape a, Body bodyA, PolygonShape b, Body bodyB)
    {
        Span<Vector2> wa = stackalloc Vector2[a.Vertices.Count];
        Span<Vector2> wb = stackalloc Vector2[b.Vertices.Count];
        ToWorld(a.Vertices, bodyA, wa);
        ToWorld(b.Vertices, bodyB, wb);
        return !Separated(wa, wb) && !Separated(wb, wa);
    }

    private static void ToWorld(Vertices local, Body body, Span<Vector2> world)
    {
        body.GetTransform(out Transform xf);
        for (int i = 0; i < local.Count; i++)
        {
            AVector2 v = local[i];
            world[i] = new Vector2(xf.q.R * v.X - xf.q.i * v.Y + xf.p.X, xf.q.i * v.X + xf.q.R * v.Y + xf.p.Y);
        }
    }

    /// <summary>True when an edge of <paramref name="a"/> has all of <paramref name="b"/> strictly outside it.</summary>
    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            Vector2 p = a[i];
            Vector2 edge = a[(i + 1) % a.Length] - p;
            // Outward normal of a counter-clockwise polygon.
            var normal = new Vector2(edge.Y, -edge.X);
            float nearest = float.MaxValue;
            foreach (Vector2 q in b)
                nearest = MathF.Min(nearest, Vector2.Dot(normal, q - p));
            if (nearest > 0f)
                return true;
        }
        return false;
    }
}
