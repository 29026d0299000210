using System.Numerics;
using Clipper2Lib;

namespace DisasterDash.Platform.Effects;

/// <summary>
/// Splits an outline into the Voronoi cells of a set of seed points: each cell (the points nearer its
/// seed than any other) is cut from a box around the outline by the bisectors to every other seed, then
/// intersected with the outline, so the pieces tile the outline exactly. Concave outlines may give a
/// cell several pieces; each comes back as its own counter-clockwise polygon.
/// </summary>
internal static class VoronoiCells
{
    private const int ClipDecimals = 6;
    private const float MinArea = 1e-6f;
    private const float SameSeed = 1e-5f;

    public static List<Vector2[]> Build(IReadOnlyList<Vector2[]> outline, IReadOnlyList<Vector2> seeds)
    {
        var pieces = new List<Vector2[]>();
        if (outline.Count == 0 || seeds.Count == 0)
            return pieces;
        List<Vector2> unique = Distinct(seeds);
        PathsD clip = ToPaths(outline, out Vector2 min, out Vector2 max);
        if (clip.Count == 0)
            return pieces;
        // The box only has to contain the outline; a margin keeps bisectors away from its corners.
        Vector2 margin = (max - min) * 0.5f + Vector2.One;
        Vector2 lo = min - margin, hi = max + margin;
        var cell = new List<Vector2>();
        var scratch = new List<Vector2>();
        for (int i = 0; i < unique.Count; i++)
        {
            cell.Clear();
            cell.Add(lo);
            cell.Add(new Vector2(hi.X, lo.Y));
            cell.Add(hi);
            cell.Add(new Vector2(lo.X, hi.Y));
            for (int j = 0; j < unique.Count && cell.Count >= 3; j++)
            {
                if (j != i)
                    KeepNearer(cell, scratch, unique[i], unique[j]);
            }
            if (cell.Count < 3)
                continue;
            var subject = new PathsD { ToPath(cell) };
            foreach (PathD piece in Clipper.Intersect(subject, clip, FillRule.NonZero, ClipDecimals))
            {
                // Negative pieces would be holes; outlines here are solid, so none are expected.
                if (Clipper.Area(piece) >= MinArea)
                    pieces.Add(ToVectors(piece));
            }
        }
        return pieces;
    }

    /// <summary>Signed area (positive counter-clockwise).</summary>
    public static float Area(ReadOnlySpan<Vector2> polygon)
    {
        float twice = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return twice * 0.5f;
    }

    public static Vector2 Centroid(ReadOnlySpan<Vector2> polygon)
    {
        float area = Area(polygon);
        if (MathF.Abs(area) < 1e-12f)
        {
            Vector2 sum = Vector2.Zero;
            foreach (Vector2 p in polygon)
                sum += p;
            return sum / Math.Max(1, polygon.Length);
        }
        float cx = 0f, cy = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            float cross = a.X * b.Y - b.X * a.Y;
            cx += (a.X + b.X) * cross;
            cy += (a.Y + b.Y) * cross;
        }
        return new Vector2(cx, cy) / (6f * area);
    }

    /// <summary>Sutherland–Hodgman: keeps the part of a convex polygon nearer <paramref name="own"/> than <paramref name="other"/>.</summary>
    private static void KeepNearer(List<Vector2> polygon, List<Vector2> scratch, Vector2 own, Vector2 other)
    {
        Vector2 normal = other - own;
        float limit = Vector2.Dot(normal, (own + other) * 0.5f);
        scratch.Clear();
        for (int k = 0; k < polygon.Count; k++)
        {
            Vector2 a = polygon[k], b = polygon[(k + 1) % polygon.Count];
            float da = Vector2.Dot(normal, a) - limit, db = Vector2.Dot(normal, b) - limit;
            if (da <= 0f)
                scratch.Add(a);
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
                scratch.Add(a + (b - a) * (da / (da - db)));
        }
        polygon.Clear();
        polygon.AddRange(scratch);
    }

    private static List<Vector2> Distinct(IReadOnlyList<Vector2> seeds)
    {
        var unique = new List<Vector2>(seeds.Count);
        foreach (Vector2 s in seeds)
        {
            bool seen = false;
            foreach (Vector2 u in unique)
                seen |= Vector2.DistanceSquared(s, u) < SameSeed * SameSeed;
            if (!seen)
                unique.Add(s);
        }
        return unique;
    }

    private static PathsD ToPaths(IReadOnlyList<Vector2[]> outline, out Vector2 min, out Vector2 max)
    {
        var paths = new PathsD();
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (Vector2[] path in outline)
        {
            if (path.Length < 3 || MathF.Abs(Area(path)) < MinArea)
                continue;
            PathD p = ToPath(path);
            // Every outline is solid: wind them all the same way so that the non-zero rule unites them.
            if (Clipper.Area(p) < 0)
                p.Reverse();
            paths.Add(p);
            foreach (Vector2 v in path)
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
        }
        return paths;
    }

    private static PathD ToPath(IReadOnlyList<Vector2> points)
    {
        var path = new PathD(points.Count);
        foreach (Vector2 v in points)
            path.Add(new PointD(v.X, v.Y));
        return path;
    }

    private static Vector2[] ToVectors(PathD path)
    {
        var result = new Vector2[path.Count];
        for (int i = 0; i < path.Count; i++)
            result[i] = new Vector2((float)path[i].x, (float)path[i].y);
        return result;
    }
}
