using DisasterDash.Platform.Rendering;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = DisasterDash.Platform.Rendering.Color;
using EngineTexture = DisasterDash.Platform.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace DisasterDash.Desktop.Graphics;

/// <summary>
/// Collects textured triangles and draws them with as few calls as the texture changes allow, through
/// one BasicEffect with premultiplied-alpha blending. It takes the engine's world geometry, the UI
/// painter's quads and FontStashSharp's glyphs alike; an optional transform (UI rotation) is applied
/// to every incoming vertex.
/// </summary>
internal sealed class QuadBatch : IGeometrySink, IFontStashRenderer2
{
    private const int MaxVertices = 16384;

    private readonly GraphicsDevice _device;
    private readonly GpuTextures _textures;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3];
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _unclipped = new() { CullMode = CullMode.None };
    private Texture2D? _current;
    private int _vertexCount;
    private int _indexCount;
    private bool _hasTransform;
    private System.Numerics.Matrix3x2 _transform = System.Numerics.Matrix3x2.Identity;

    public QuadBatch(GraphicsDevice device, GpuTextures textures)
    {
        _device = device;
        _textures = textures;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a pass whose coordinates map to the view through <paramref name="projection"/>; a scissor rectangle clips it.</summary>
    public void Begin(Matrix projection, Rectangle? scissor)
    {
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = projection;
        DrawCalls = 0;
        ApplyState(scissor);
    }

    /// <summary>Changes the clip mid-pass (what was batched is drawn first).</summary>
    public void SetScissor(Rectangle? scissor)
    {
        Flush();
        ApplyState(scissor);
    }

    /// <summary>A transform for the following vertices (null for none).</summary>
    public void SetTransform(System.Numerics.Matrix3x2? transform)
    {
        _hasTransform = transform is not null;
        _transform = transform ?? System.Numerics.Matrix3x2.Identity;
    }

    public void End() => Flush();

    /// <summary>
    /// Draws one invisible quad, so that the effect's shaders are compiled and linked now (the driver does
    /// it at the first draw call) instead of inside the first frame.
    /// </summary>
    public void WarmUp()
    {
        Begin(Matrix.Identity, null);
        var none = new GeometryVertex(default, default, EngineColor.Clear);
        AddQuad(EngineTexture.SolidWhite, none, none, none, none);
        End();
    }

    public void AddQuad(EngineTexture texture, in GeometryVertex a, in GeometryVertex b, in GeometryVertex c, in GeometryVertex d)
    {
        Prepare(_textures.Get(texture), 4, 6);
        int v = _vertexCount;
        _vertices[v] = Convert(a);
        _vertices[v + 1] = Convert(b);
        _vertices[v + 2] = Convert(c);
        _vertices[v + 3] = Convert(d);
        AddQuadIndices(v);
    }

    public void AddTriangles(EngineTexture texture, ReadOnlySpan<GeometryVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (vertices.Length > MaxVertices || indices.Length > _indices.Length)
            return; // larger than a whole batch: nothing in the game comes near this
        Prepare(_textures.Get(texture), vertices.Length, indices.Length);
        int v = _vertexCount;
        for (int i = 0; i < vertices.Length; i++)
            _vertices[v + i] = Convert(vertices[i]);
        for (int i = 0; i < indices.Length; i++)
            _indices[_indexCount + i] = (short)(v + indices[i]);
        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
    }

    /// <summary>A quad already in XNA form (glyphs; UI pieces), corners in the order FontStashSharp gives.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Prepare(texture, 4, 6);
        int v = _vertexCount;
        _vertices[v] = Transformed(bottomLeft);
        _vertices[v + 1] = Transformed(bottomRight);
        _vertices[v + 2] = Transformed(topRight);
        _vertices[v + 3] = Transformed(topLeft);
        AddQuadIndices(v);
    }

    /// <summary>Premultiplies a straight-alpha engine colour.</summary>
    public static XnaColor Premultiply(EngineColor c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    private void AddQuadIndices(int v)
    {
        int i = _indexCount;
        _indices[i] = (short)v;
        _indices[i + 1] = (short)(v + 1);
        _indices[i + 2] = (short)(v + 2);
        _indices[i + 3] = (short)v;
        _indices[i + 4] = (short)(v + 2);
        _indices[i + 5] = (short)(v + 3);
        _vertexCount += 4;
        _indexCount += 6;
    }

    private void Prepare(Texture2D texture, int vertices, int indices)
    {
        if (!ReferenceEquals(texture, _current) || _vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length)
            Flush();
        _current = texture;
    }

    private VertexPositionColorTexture Convert(in GeometryVertex g)
    {
        var p = g.Position;
        if (_hasTransform)
            p = System.Numerics.Vector2.Transform(p, _transform);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0f), Premultiply(g.Color), new Vector2(g.Uv.X, g.Uv.Y));
    }

    private VertexPositionColorTexture Transformed(in VertexPositionColorTexture v)
    {
        if (!_hasTransform)
            return v;
        var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(v.Position.X, v.Position.Y), _transform);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0f), v.Color, v.TextureCoordinate);
    }

    private void ApplyState(Rectangle? scissor)
    {
        _device.BlendState = BlendState.AlphaBlend; // premultiplied: One, InverseSourceAlpha
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        if (scissor is Rectangle r)
        {
            _device.RasterizerState = _clipped;
            _device.ScissorRectangle = r;
        }
        else
        {
            _device.RasterizerState = _unclipped;
        }
    }

    private void Flush()
    {
        if (_indexCount == 0 || _current is null)
        {
            _vertexCount = _indexCount = 0;
            return;
        }
        _effect.Texture = _current;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }
}
