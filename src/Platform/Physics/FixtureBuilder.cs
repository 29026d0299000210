using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// Turns a collider's outlines into Aether fixtures on a body: points are taken into the body's frame
/// (scale included), welded, wound counter-clockwise and cut into convex pieces of at most eight corners.
/// Runs when a collider is attached or its shape changes, never per step.
/// </summary>
internal sealed class FixtureBuilder
{
    // Box2D welds corners closer than half its linear slop; slivers below this area are dropped.
    private const float WeldDistance = 0.0025f;
    private const float MinArea = 1e-5f;

    private readonly List<Vector2> _points = [];

    public void Build(Collider2D collider, Body body, in Matrix3x2 shapeMatrix, int layer, int collidesWith)
    {
        collider.ShapeMatrix = shapeMatrix;
        collider.BuiltOutline = collider.Outline;
        collider.FilterLayer = layer;
        for (int i = 0; i < collider.PathCount; i++)
        {
            ReadOnlySpan<Vector2> path = collider.GetPath(i);
            _points.Clear();
            foreach (Vector2 p in path)
            {
                Vector2 q = Vector2.Transform(p + collider.Offset, shapeMatrix);
                if (_points.Count == 0 || Vector2.Distance(_points[^1], q) > WeldDistance)
                    _points.Add(q);
            }
            while (_points.Count > 1 && Vector2.Distance(_points[0], _points[^1]) <= WeldDistance)
                _points.RemoveAt(_points.Count - 1);
            if (_points.Count < 3)
                continue;
            var outline = new Vertices(_points.Count);
            foreach (Vector2 p in _points)
                outline.Add(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y));
            float area = outline.GetSignedArea();
            if (MathF.Abs(area) < MinArea)
                continue;
            if (area < 0f)
                outline.Reverse();
            if (outline.IsConvex())
                AddConvex(collider, body, outline, layer, collidesWith);
            else
                AddConcave(collider, body, outline, layer, collidesWith);
        }
    }

    /// <summary>Sets the layer bits; a trigger makes no Aether contacts (its overlaps are found separately).</summary>
    public static void ApplyFilter(Fixture f, int layer, int collidesWith)
    {
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = f.IsSensor ? Category.None : (Category)collidesWith;
    }

    private void AddConcave(Collider2D collider, Body body, Vertices outline, int layer, int collidesWith)
    {
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit);
        }
        catch (Exception)
        {
            // A self-crossing outline defeats the splitter; ear clipping copes with more.
            pieces = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip);
        }
        foreach (Vertices piece in pieces)
        {
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) >= MinArea)
            {
                piece.ForceCounterClockWise();
                AddConvex(collider, body, piece, layer, collidesWith);
            }
        }
    }

    private static void AddConvex(Collider2D collider, Body body, Vertices convex, int layer, int collidesWith)
    {
        int max = Settings.MaxPolygonVertices;
        if (convex.Count <= max)
        {
            AddPiece(collider, body, convex, layer, collidesWith);
            return;
        }
        // A fan from the first corner: each piece shares it and one edge with the previous piece.
        for (int start = 1; start < convex.Count - 1; start += max - 2)
        {
            int end = Math.Min(start + max - 2, convex.Count - 1);
            var piece = new Vertices(end - start + 2) { convex[0] };
            for (int i = start; i <= end; i++)
                piece.Add(convex[i]);
            if (MathF.Abs(piece.GetSignedArea()) >= MinArea)
                AddPiece(collider, body, piece, layer, collidesWith);
        }
    }

    private static void AddPiece(Collider2D collider, Body body, Vertices vertices, int layer, int collidesWith)
    {
        Fixture f = body.CreateFixture(new PolygonShape(vertices, 1f));
        f.Tag = collider;
        f.IsSensor = collider.IsTrigger;
        f.Friction = collider.Friction;
        f.Restitution = collider.Bounciness;
        ApplyFilter(f, layer, collidesWith);
        collider.Fixtures.Add(f);
    }
}
