using System.Numerics;

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// Draws a sprite at the object's transform, optionally mirrored, nine-sliced or tiled to a drawn
/// <see cref="Size"/>. Mirroring happens about the sprite's pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    // Beyond this a tiled area is drawn with stretched last tiles rather than thousands of quads.
    private const int MaxTiles = 4096;

    private Vector2 _size;

    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>
    /// Drawn size in local world units: the sprite's own size in <see cref="SpriteDrawMode.Simple"/>
    /// mode; the set size (the sprite's until one is set) when sliced or tiled.
    /// </summary>
    public Vector2 Size
    {
        get => DrawMode == SpriteDrawMode.Simple || _size == Vector2.Zero ? Sprite?.Size ?? Vector2.Zero : _size;
        set => _size = value;
    }

    /// <summary>The drawn rectangle in local units, mirrored as drawn.</summary>
    public RectF LocalBounds
    {
        get
        {
            if (Sprite is null)
                return default;
            RectF r = Unflipped(Sprite);
            float x = FlipX ? -r.XMax : r.X;
            float y = FlipY ? -r.YMax : r.Y;
            return new RectF(x, y, r.Width, r.Height);
        }
    }

    // Taken again from the pools: the template's sprite, not the last frame an animation left.
    protected override void OnReuse(Core.Component template)
    {
        base.OnReuse(template);
        if (template is SpriteRenderer source)
            (Sprite, FlipX, FlipY) = (source.Sprite, source.FlipX, source.FlipY);
    }

    public override RectF Bounds
    {
        get
        {
            if (Sprite is null)
            {
                Vector2 p = Transform.Position;
                return new RectF(p.X, p.Y, 0f, 0f);
            }
            return TransformBounds(Transform.LocalToWorld, LocalBounds);
        }
    }

    public override void BuildGeometry(IGeometrySink sink)
    {
        Sprite? sprite = Sprite;
        if (sprite is null || Color.A <= 0f)
            return;
        var ctx = new QuadContext(sink, ResolveTexture(sprite.Texture), Transform.LocalToWorld, Color, FlipX, FlipY);
        RectF r = Unflipped(sprite);
        RectF uv = UvRect(sprite);
        switch (DrawMode)
        {
            case SpriteDrawMode.Sliced when !sprite.Border.IsEmpty:
                BuildSliced(ref ctx, sprite, r, uv);
                break;
            case SpriteDrawMode.Tiled:
                BuildTiled(ref ctx, sprite, r, uv);
                break;
            default:
                ctx.Quad(r.X, r.Y, r.XMax, r.YMax, uv.X, uv.YMax, uv.XMax, uv.Y);
                break;
        }
    }

    private RectF Unflipped(Sprite sprite)
    {
        Vector2 size = Size;
        return new RectF(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The sprite's source rectangle in texture coordinates (Y is the top row, YMax the bottom).</summary>
    private static RectF UvRect(Sprite sprite)
    {
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        RectI s = sprite.Source;
        return new RectF(s.X / w, s.Y / h, s.Width / w, s.Height / h);
    }

    private static void BuildSliced(ref QuadContext ctx, Sprite sprite, RectF r, RectF uv)
    {
        SpriteBorder b = sprite.Border;
        float ppu = sprite.PixelsPerUnit;
        float left = b.Left / ppu, right = b.Right / ppu, bottom = b.Bottom / ppu, top = b.Top / ppu;
        // A drawn size smaller than the two borders squeezes the borders in proportion.
        float fx = left + right > r.Width && left + right > 0f ? r.Width / (left + right) : 1f;
        float fy = bottom + top > r.Height && bottom + top > 0f ? r.Height / (bottom + top) : 1f;
        left *= fx; right *= fx; bottom *= fy; top *= fy;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> us = [uv.X, uv.X + b.Left / tw, uv.XMax - b.Right / tw, uv.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        Span<float> vs = [uv.YMax, uv.YMax - b.Bottom / th, uv.Y + b.Top / th, uv.Y];
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row])
                continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col])
                    continue;
                ctx.Quad(xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1]);
            }
        }
    }

    private static void BuildTiled(ref QuadContext ctx, Sprite sprite, RectF r, RectF uv)
    {
        Vector2 tile = sprite.Size;
        if (tile.X <= 0f || tile.Y <= 0f)
            return;
        int cols = Math.Max(1, (int)MathF.Ceiling(r.Width / tile.X - 1e-4f));
        int rows = Math.Max(1, (int)MathF.Ceiling(r.Height / tile.Y - 1e-4f));
        if ((long)cols * rows > MaxTiles)
        {
            ctx.Quad(r.X, r.Y, r.XMax, r.YMax, uv.X, uv.YMax, uv.XMax, uv.Y);
            return;
        }
        for (int row = 0; row < rows; row++)
        {
            float y0 = r.Y + row * tile.Y;
            float y1 = MathF.Min(y0 + tile.Y, r.YMax);
            float v1 = uv.YMax - (y1 - y0) / tile.Y * uv.Height;
            for (int col = 0; col < cols; col++)
            {
                float x0 = r.X + col * tile.X;
                float x1 = MathF.Min(x0 + tile.X, r.XMax);
                float u1 = uv.X + (x1 - x0) / tile.X * uv.Width;
                ctx.Quad(x0, y0, x1, y1, uv.X, uv.YMax, u1, v1);
            }
        }
    }

    /// <summary>Emits local quads through the transform, mirrored about the pivot when flipped.</summary>
    private readonly ref struct QuadContext(IGeometrySink sink, Texture texture, Matrix3x2 m, Color color, bool flipX, bool flipY)
    {
        private readonly IGeometrySink _sink = sink;
        private readonly Texture _texture = texture;
        private readonly Matrix3x2 _m = m;
        private readonly Color _color = color;
        private readonly float _sx = flipX ? -1f : 1f;
        private readonly float _sy = flipY ? -1f : 1f;

        /// <summary>A local quad from (x0, y0) to (x1, y1); (u0, v0) maps to the bottom-left corner.</summary>
        public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
        {
            _sink.AddQuad(_texture,
                Vertex(x0, y0, u0, v0),
                Vertex(x1, y0, u1, v0),
                Vertex(x1, y1, u1, v1),
                Vertex(x0, y1, u0, v1));
        }

        private GeometryVertex Vertex(float x, float y, float u, float v) =>
            new(Vector2.Transform(new Vector2(x * _sx, y * _sy), _m), new Vector2(u, v), _color);
    }
}
