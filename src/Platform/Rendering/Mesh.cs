using System.Numerics;

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// A textured triangle mesh in local world units: vertices, texture coordinates (0,0 top-left of the
/// texture) and three indices a triangle. Shattered ground fragments are drawn as meshes.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector2[] vertices, Vector2[] uvs, int[] indices)
    {
        if (uvs.Length != vertices.Length)
            throw new ArgumentException($"{vertices.Length} vertices but {uvs.Length} texture coordinates", nameof(uvs));
        if (indices.Length % 3 != 0)
            throw new ArgumentException("indices must come in threes", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} outside {vertices.Length} vertices");
        }
        Vertices = vertices;
        Uvs = uvs;
        Indices = indices;
        LocalBounds = ComputeBounds(vertices);
    }

    public Vector2[] Vertices { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public RectF LocalBounds { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A mesh of a simple polygon (local units relative to the sprite's pivot, either winding) cut from
    /// <paramref name="sprite"/>: each vertex takes the texture coordinate of the sprite pixel under it.
    /// </summary>
    public static Mesh FromPolygon(ReadOnlySpan<Vector2> polygon, Sprite sprite)
    {
        if (polygon.Length < 3)
            throw new ArgumentException("a polygon needs at least three points", nameof(polygon));
        var vertices = polygon.ToArray();
        var uvs = new Vector2[vertices.Length];
        Vector2 size = sprite.Size;
        RectI src = sprite.Source;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        for (int i = 0; i < vertices.Length; i++)
        {
            float fx = vertices[i].X / size.X + sprite.Pivot.X;
            float fy = vertices[i].Y / size.Y + sprite.Pivot.Y;
            uvs[i] = new Vector2((src.X + fx * src.Width) / tw, (src.Y + (1f - fy) * src.Height) / th);
        }
        return new Mesh(vertices, uvs, PolygonTriangulator.Triangulate(vertices));
    }

    private static RectF ComputeBounds(Vector2[] vertices)
    {
        if (vertices.Length == 0)
            return default;
        Vector2 min = vertices[0], max = vertices[0];
        foreach (Vector2 v in vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return RectF.FromMinMax(min, max);
    }
}
