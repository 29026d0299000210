using System.Numerics;

namespace DisasterDash.Platform.Rendering;

/// <summary>Draws a textured <see cref="Rendering.Mesh"/> through the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    // One working buffer a drawing thread, for every mesh: the sink copies the vertices before it returns,
    // so a mesh drawn for the first time (a fragment of broken ground) makes nothing.
    [ThreadStatic] private static GeometryVertex[]? _scratch;

    public Mesh? Mesh { get; set; }

    /// <summary>The mesh's texture; white when null. A "_MainTex" material override wins.</summary>
    public Texture? Texture { get; set; }

    public override RectF Bounds
    {
        get
        {
            if (Mesh is null)
            {
                Vector2 p = Transform.Position;
                return new RectF(p.X, p.Y, 0f, 0f);
            }
            return TransformBounds(Transform.LocalToWorld, Mesh.LocalBounds);
        }
    }

    public override void BuildGeometry(IGeometrySink sink)
    {
        Mesh? mesh = Mesh;
        if (mesh is null || mesh.Indices.Length == 0 || Color.A <= 0f)
            return;
        int n = mesh.Vertices.Length;
        GeometryVertex[] scratch = _scratch ??= new GeometryVertex[Math.Max(n, 256)];
        if (scratch.Length < n)
            _scratch = scratch = new GeometryVertex[n];
        Matrix3x2 m = Transform.LocalToWorld;
        Color color = Color;
        for (int i = 0; i < n; i++)
            scratch[i] = new GeometryVertex(Vector2.Transform(mesh.Vertices[i], m), mesh.Uvs[i], color);
        sink.AddTriangles(ResolveTexture(Texture ?? Texture.SolidWhite), scratch.AsSpan(0, n), mesh.Indices);
    }
}
