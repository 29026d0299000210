/*
 * Runs ray casts and circle overlaps by handing Aether a callback and gathering what it reports in
 * fields. Each query first stores its settings, then runs the world query to its end, and reads
 * the outcome back from the same fields. An instance therefore serves one query at a time, and a
 * new query must not start inside a callback. The callbacks share one filter for layer, trigger
 * and registration, and the hit fixture's Tag leads back to its collider.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// Ray casts and circle overlaps over Aether's tree. The callbacks are made once and read the query's
/// settings from fields, so a query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    // An unbounded ray is cut at this length; the game's world is far smaller.
    private const float MaxRayDistance = 100_000f;

    private readonly World _world;
    private readonly RayCastReportFixtureDelegate _onRay;
    private readonly QueryReportFixtureDelegate _onPoint;
    private readonly QueryReportFixtureDelegate _onCircle;

    private int _mask;
    private bool _hitTriggers;
    private Fixture? _best;
    private AVector2 _bestPoint;
    private AVector2 _bestNormal;
    private float _bestFraction;
    private AVector2 _point;
    private float _radius;
    private List<Collider2D>? _results;
    private int _firstResult;
    private Collider2D? _first;

    public PhysicsQueries(World world)
    {
        _world = world;
        _onRay = OnRay;
        _onPoint = OnPoint;
        _onCircle = OnCircle;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask, bool hitTriggers, bool startInColliders)
    {
        float length = direction.Length();
        // Written as negated comparisons so that NaN fails too. An infinite distance passes and is
        // cut below.
        if (!(distance >= 0f) || !(length > 1e-12f) || !float.IsFinite(length))
            return default;
        Vector2 dir = direction / length;
        distance = MathF.Min(distance, MaxRayDistance);
        _mask = mask;
        _hitTriggers = hitTriggers;
        _best = null;
        if (startInColliders)
        {
            _point = origin.ToAether();
            // The tiny box only finds candidates; OnPoint then tests the exact point.
            var box = new AABB(_point, 1e-4f, 1e-4f);
            _world.QueryAABB(_onPoint, ref box);
            if (_best is not null)
                return new RaycastHit2D((Collider2D)_best.Tag, origin, -dir, 0f, 0f);
        }
        if (distance == 0f)
            return default;
        _bestFraction = 1f;
        _world.RayCast(_onRay, origin.ToAether(), (origin + dir * distance).ToAether());
        if (_best is null)
            return default;
        Fixture hit = _best;
        _best = null;
        // The fraction is of the cut distance: 0.25 of a 10-unit ray gives distance 2.5, while an
        // unbounded ray is measured against MaxRayDistance.
        return new RaycastHit2D((Collider2D)hit.Tag, _bestPoint.ToNumerics(), _bestNormal.ToNumerics(),
            _bestFraction * distance, _bestFraction);
    }

    /// <summary>With a list, adds every overlapping collider once and returns null; without, returns the first.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int mask, bool hitTriggers, List<Collider2D>? results)
    {
        // Rejects negative and NaN radii; zero passes and acts as a point test.
        if (!(radius >= 0f))
            return null;
        _mask = mask;
        _hitTriggers = hitTriggers;
        _point = point.ToAether();
        _radius = radius;
        _results = results;
        // Duplicates are looked for only from here on, so entries the caller already had do not
        // stop a collider from being added again.
        _firstResult = results?.Count ?? 0;
        _first = null;
        var box = new AABB(_point, radius * 2f, radius * 2f);
        _world.QueryAABB(_onCircle, ref box);
        Collider2D? first = _first;
        _first = null;
        _results = null;
        return first;
    }

    private bool Accepts(Fixture f, out Collider2D collider)
    {
        collider = (f.Tag as Collider2D)!;
        // The layer is read from the object now, not from the fixture's filter. The collider is
        // null when the tag is something else, so callers use it only on true.
        return collider is { Registered: true } && f.Body.Enabled
            && LayerMask.Contains(_mask, LayerCollisionMatrix.Clamp(collider.GameObject.Layer))
            && (_hitTriggers || !collider.IsTrigger);
    }

    private float OnRay(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        // -1 makes Aether skip this fixture and go on. Returning the fraction below shortens the
        // ray to this hit, so later reports can only be nearer and the last one kept is the
        // nearest.
        if (!Accepts(fixture, out _))
            return -1f;
        _best = fixture;
        _bestPoint = point;
        _bestNormal = normal;
        _bestFraction = fraction;
        return fraction;
    }

    private bool OnPoint(Fixture fixture)
    {
        // True continues the query and false ends it.
        if (!Accepts(fixture, out _) || !fixture.TestPoint(ref _point))
            return true;
        _best = fixture;
        return false;
    }

    private bool OnCircle(Fixture fixture)
    {
        if (!Accepts(fixture, out Collider2D collider) || fixture.Shape is not PolygonShape polygon)
            return true;
        if (!Overlaps(polygon, fixture.Body.GetLocalPoint(ref _point), _radius))
            return true;
        if (_results is null)
        {
            _first = collider;
            return false;
        }
        // A collider cut into several convex pieces is reported once per piece.
        for (int i = _firstResult; i < _results.Count; i++)
        {
            if (_results[i] == collider)
                return true;
        }
        _results.Add(collider);
        return true;
    }

    /// <summary>Circle against a convex polygon in the polygon's frame: inside, or within reach of an edge.</summary>
    private static bool Overlaps(PolygonShape polygon, AVector2 localCenter, float radius)
    {
        Vertices v = polygon.Vertices;
        Vertices normals = polygon.Normals;
        Vector2 center = localCenter.ToNumerics();
        bool inside = true;
        for (int i = 0; i < v.Count; i++)
        {
            float separation = Vector2.Dot(normals[i].ToNumerics(), center - v[i].ToNumerics());
            // Beyond the radius on one edge's outer side, the whole circle is clear of the
            // polygon.
            if (separation > radius)
                return false;
            if (separation > 0f)
                inside = false;
        }
        if (inside)
            return true;
        // Near a corner the edge lines are not enough: with a corner at (1, 1), centre (1.8, 1.8)
        // and radius 1, both separations are 0.8, yet the squared distance 1.28 exceeds 1, a miss.
        float reach = radius * radius;
        for (int i = 0; i < v.Count; i++)
        {
            Vector2 a = v[i].ToNumerics();
            Vector2 ab = v[(i + 1) % v.Count].ToNumerics() - a;
            // Clamping keeps the nearest point on the edge itself; the floor avoids dividing by
            // zero on an edge without length.
            float t = Math.Clamp(Vector2.Dot(center - a, ab) / Math.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            if (Vector2.DistanceSquared(center, a + ab * t) <= reach)
                return true;
        }
        return false;
    }
}
