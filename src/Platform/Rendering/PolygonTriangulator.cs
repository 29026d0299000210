/*
 * Cuts a polygon into triangles by repeatedly removing a corner whose triangle holds no other
 * remaining vertex. Triangulate keeps the uncut vertices as a list of indices in counter-clockwise
 * order, which the sign tests in IsEar and Inside depend on. The last three vertices, or whatever
 * is left when no ear is found, become a fan.
 */
using System.Numerics;

namespace DisasterDash.Platform.Rendering;

/// <summary>Ear-clipping triangulation of a simple polygon (convex or not, either winding).</summary>
internal static class PolygonTriangulator
{
    /// <summary>
    /// Returns indices into polygon, three a triangle. Each cut removes one vertex and adds one
    /// triangle, so n points (at least 3) give n - 2 triangles: a pentagon takes two cuts and one
    /// closing triangle.
    /// </summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        int n = polygon.Length;
        var result = new List<int>((n - 2) * 3);
        var remaining = new List<int>(n);
        // Clockwise input is walked backwards, so a convex corner has a positive Cross either way.
        bool ccw = SignedArea(polygon) >= 0f;
        for (int i = 0; i < n; i++)
            remaining.Add(ccw ? i : n - 1 - i);

        int guard = 0;
        while (remaining.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int a = remaining[(i + remaining.Count - 1) % remaining.Count];
                int b = remaining[i];
                int c = remaining[(i + 1) % remaining.Count];
                if (!IsEar(polygon, remaining, a, b, c))
                    continue;
                result.Add(a);
                result.Add(b);
                result.Add(c);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
                break; // degenerate input: finish with a fan rather than loop forever
        }
        for (int i = 1; i + 1 < remaining.Count; i++)
        {
            result.Add(remaining[0]);
            result.Add(remaining[i]);
            result.Add(remaining[i + 1]);
        }
        return [.. result];
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, List<int> remaining, int a, int b, int c)
    {
        // Zero is refused too, so a corner on a straight line is not cut as an empty triangle.
        if (Cross(p[a], p[b], p[c]) <= 0f)
            return false; // reflex corner
        foreach (int k in remaining)
        {
            if (k == a || k == b || k == c)
                continue;
            if (Inside(p[k], p[a], p[b], p[c]))
                return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Points on an edge count as inside, which blocks the ear.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f;

    /// <summary>
    /// Shoelace sum: positive for counter-clockwise points, +1 for a unit square.
    /// </summary>
    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float area = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % p.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2f;
    }
}
