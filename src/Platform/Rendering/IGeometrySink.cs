namespace DisasterDash.Platform.Rendering;

/// <summary>
/// Receives the world-space triangles of the renderers, in draw order. The desktop host batches them
/// onto the GPU; tests record them to check what would be drawn.
/// </summary>
public interface IGeometrySink
{
    /// <summary>A quad given in order bottom-left, bottom-right, top-right, top-left (two triangles).</summary>
    void AddQuad(Texture texture, in GeometryVertex a, in GeometryVertex b, in GeometryVertex c, in GeometryVertex d);

    /// <summary>Indexed triangles (three indices each) into <paramref name="vertices"/>.</summary>
    void AddTriangles(Texture texture, ReadOnlySpan<GeometryVertex> vertices, ReadOnlySpan<int> indices);
}
