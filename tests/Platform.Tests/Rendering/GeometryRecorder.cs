/*
 * Stands in for the drawing backend and stores what renderers emit. A test passes a recorder to
 * BuildGeometry, then inspects the stored quads and meshes or sums their area.
 */
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

/// <summary>Keeps the triangles renderers emit, for checking geometry without a GPU.</summary>
internal sealed class GeometryRecorder : IGeometrySink
{
    public List<(Texture Texture, GeometryVertex[] Vertices)> Quads { get; } = [];
    public List<(Texture Texture, GeometryVertex[] Vertices, int[] Indices)> Meshes { get; } = [];

    public void AddQuad(Texture texture, in GeometryVertex a, in GeometryVertex b, in GeometryVertex c, in GeometryVertex d) =>
        Quads.Add((texture, [a, b, c, d]));

    /// <summary>
    /// The spans are copied to arrays because a span cannot be kept in a list and its memory may be
    /// reused after the call.
    /// </summary>
    public void AddTriangles(Texture texture, ReadOnlySpan<GeometryVertex> vertices, ReadOnlySpan<int> indices) =>
        Meshes.Add((texture, vertices.ToArray(), indices.ToArray()));

    /// <summary>Total area of all recorded triangles (quads count as two).</summary>
    public float Area()
    {
        float area = 0f;
        foreach (var (_, v) in Quads)
            area += Triangle(v[0], v[1], v[2]) + Triangle(v[0], v[2], v[3]);
        foreach (var (_, v, idx) in Meshes)
        {
            for (int i = 0; i < idx.Length; i += 3)
                area += Triangle(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
        }
        return area;
    }

    /// <summary>
    /// Half the cross product of two edges; the absolute value makes the winding direction
    /// irrelevant.
    /// </summary>
    private static float Triangle(GeometryVertex a, GeometryVertex b, GeometryVertex c) =>
        MathF.Abs((b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X)) / 2f;
}
