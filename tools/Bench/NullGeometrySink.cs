/*
 * Stands in for the GPU in HeadlessBench, so renderers build their geometry in full and nothing is
 * drawn.
 */
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Bench;

/// <summary>Takes the renderers' triangles and only counts them.</summary>
internal sealed class NullGeometrySink : IGeometrySink
{
    public long Triangles { get; private set; }

    public void AddQuad(Texture texture, in GeometryVertex a, in GeometryVertex b, in GeometryVertex c, in GeometryVertex d) => Triangles += 2;

    /// <summary>
    /// Three indices make a triangle, so 6 add 2.
    /// </summary>
    public void AddTriangles(Texture texture, ReadOnlySpan<GeometryVertex> vertices, ReadOnlySpan<int> indices) => Triangles += indices.Length / 3;
}
