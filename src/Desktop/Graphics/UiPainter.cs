/*
 * Turns UI drawing calls in canvas units into quads and triangles for the batch, and hands text to
 * the text drawer with that same batch. Drawing belongs between Begin, which sets the projection
 * and drops leftover clips and rotation, and End. Sprites, sliced sprites, linear fills and plain
 * rectangles all end in Quad, with UvOf finding the texture area for sprites; only radial fills
 * send triangles of their own. Clip and rotation are state: they apply to what is drawn after them
 * until changed.
 */
using System.Text;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;
using Microsoft.Xna.Framework;
using EngineColor = DisasterDash.Platform.Rendering.Color;
using NVector2 = System.Numerics.Vector2;

namespace DisasterDash.Desktop.Graphics;

/// <summary>
/// Paints the UI canvas over the world: the painter's canvas units (y down) go straight into the
/// batch's projection, clips become scissor rectangles in window pixels, rotation a vertex transform.
/// </summary>
internal sealed class UiPainter(QuadBatch batch, TextDrawer text, Func<float> pixelsPerUnit) : IUiPainter
{
    private const int MaxClipDepth = 32;

    /// <summary>
    /// Each entry is already cut down by those beneath it, so the top one alone gives the scissor.
    /// </summary>
    private readonly RectF[] _clips = new RectF[MaxClipDepth];
    private readonly GeometryVertex[] _fan = new GeometryVertex[8];
    /// <summary>
    /// Six triangles that all share corner 0, enough for eight points; a shape with fewer points
    /// uses only the front of the list.
    /// </summary>
    private readonly int[] _fanIndices = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6, 0, 6, 7];
    private int _clipDepth;

    public void Begin(float canvasWidth, float canvasHeight)
    {
        _clipDepth = 0;
        batch.SetTransform(null);
        // Bottom is the canvas height and top is 0, which makes y grow downwards.
        batch.Begin(Matrix.CreateOrthographicOffCenter(0f, canvasWidth, canvasHeight, 0f, -1f, 1f), null);
    }

    public void End()
    {
        batch.End();
        batch.SetTransform(null);
    }

    public void DrawSprite(Sprite sprite, RectF rect, EngineColor color) => Quad(sprite.Texture, rect, UvOf(sprite, new RectF(0f, 0f, 1f, 1f)), color);

    public void DrawSliced(Sprite sprite, SpriteBorder border, float borderScale, RectF rect, EngineColor color)
    {
        float l = border.Left * borderScale, r = border.Right * borderScale, t = border.Top * borderScale, b = border.Bottom * borderScale;
        // Borders too wide for the rect shrink together: 20 + 20 in a width of 20 gives a factor
        // of 0.5, so 10 each and no middle. The test for a positive sum keeps a negative width
        // with no borders from dividing by zero.
        float fx = l + r > rect.Width && l + r > 0f ? rect.Width / (l + r) : 1f;
        float fy = t + b > rect.Height && t + b > 0f ? rect.Height / (t + b) : 1f;
        l *= fx; r *= fx; t *= fy; b *= fy;
        RectI src = sprite.Source;
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + t, rect.YMax - b, rect.YMax];
        // Texture cuts use the unscaled border, so scaling or shrinking changes its size on screen
        // but not the part of the sprite shown. A right border of 16 in a 64 wide source cuts at
        // 0.75.
        Span<float> us = [0f, border.Left / (float)src.Width, 1f - border.Right / (float)src.Width, 1f];
        Span<float> vs = [0f, border.Top / (float)src.Height, 1f - border.Bottom / (float)src.Height, 1f];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Columns and rows without size are left out, such as a missing border or a middle
                // squeezed away.
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                    continue;
                var part = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var frac = new RectF(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                Quad(sprite.Texture, part, UvOf(sprite, frac), color);
            }
        }
    }

    public void DrawFilled(Sprite sprite, RectF rect, FillMethod method, int origin, bool clockwise, float amount, EngineColor color)
    {
        if (amount <= 0f)
            return;
        if (amount >= 1f)
        {
            DrawSprite(sprite, rect, color);
            return;
        }
        if (method != FillMethod.Radial360)
        {
            // The same fractions place the part and pick its texture area, so the sprite is
            // cropped, not squeezed.
            RectF f = FillShapes.Linear(method, origin, amount);
            var part = new RectF(rect.X + f.X * rect.Width, rect.Y + f.Y * rect.Height, f.Width * rect.Width, f.Height * rect.Height);
            Quad(sprite.Texture, part, UvOf(sprite, f), color);
            return;
        }
        Span<NVector2> points = stackalloc NVector2[8];
        int n = FillShapes.Radial(origin, clockwise, amount, points);
        RectF uv = UvOf(sprite, new RectF(0f, 0f, 1f, 1f));
        for (int i = 0; i < n; i++)
        {
            NVector2 p = points[i];
            _fan[i] = new GeometryVertex(
                new NVector2(rect.X + p.X * rect.Width, rect.Y + p.Y * rect.Height),
                new NVector2(uv.X + p.X * uv.Width, uv.Y + p.Y * uv.Height), color);
        }
        // A fan of n points has n - 2 triangles: 5 points take 3 triangles, the first 9 indices.
        batch.AddTriangles(sprite.Texture, _fan.AsSpan(0, n), _fanIndices.AsSpan(0, (n - 2) * 3));
    }

    public void FillRect(RectF rect, EngineColor color) => Quad(Texture.SolidWhite, rect, new RectF(0f, 0f, 1f, 1f), color);

    public void DrawText(string value, float fontSize, RectF rect, TextAnchor alignment, EngineColor color, float lineSpacing, bool wrap) =>
        text.Draw(batch, value, fontSize, rect, alignment, color, lineSpacing, wrap);

    public void DrawLine(StringBuilder line, float fontSize, RectF rect, TextAnchor alignment, EngineColor color) =>
        text.DrawLine(batch, line, fontSize, rect, alignment, color);

    public void PushClip(RectF rect)
    {
        // A nested clip can only narrow the one around it.
        RectF clip = _clipDepth == 0 ? rect : Intersect(_clips[_clipDepth - 1], rect);
        if (_clipDepth < MaxClipDepth)
            _clips[_clipDepth++] = clip;
        batch.SetScissor(ToPixels(clip));
    }

    public void PopClip()
    {
        if (_clipDepth > 0)
            _clipDepth--;
        // Goes back to the enclosing clip, or to no scissor once the stack is empty.
        batch.SetScissor(_clipDepth == 0 ? null : ToPixels(_clips[_clipDepth - 1]));
    }

    /// <summary>
    /// The pivot is in canvas units, and zero degrees removes the transform. Clip rectangles are
    /// not turned with it, as ToPixels works from the plain rect.
    /// </summary>
    public void SetRotation(float degrees, NVector2 pivot) =>
        // Counter-clockwise on screen is clockwise in y-down coordinates.
        batch.SetTransform(degrees == 0f ? null : System.Numerics.Matrix3x2.CreateRotation(-degrees * (MathF.PI / 180f), pivot));

    public NVector2 MeasureText(string value, float fontSize) => text.MeasureText(value, fontSize);

    public float LineHeight(float fontSize) => text.LineHeight(fontSize);

    /// <summary>A quad over <paramref name="rect"/> (y down) showing the texture area <paramref name="uv"/>.</summary>
    private void Quad(Texture texture, RectF rect, RectF uv, EngineColor color)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        // Corners run bottom left, bottom right, top right, top left; YMax is the lower edge in
        // both the rect and the texture area.
        batch.AddQuad(texture,
            new GeometryVertex(new NVector2(rect.X, rect.YMax), new NVector2(uv.X, uv.YMax), color),
            new GeometryVertex(new NVector2(rect.XMax, rect.YMax), new NVector2(uv.XMax, uv.YMax), color),
            new GeometryVertex(new NVector2(rect.XMax, rect.Y), new NVector2(uv.XMax, uv.Y), color),
            new GeometryVertex(new NVector2(rect.X, rect.Y), new NVector2(uv.X, uv.Y), color));
    }

    /// <summary>Fractions of the sprite (0,0 top-left) as texture coordinates.</summary>
    private static RectF UvOf(Sprite sprite, RectF f)
    {
        // For a source at x 32, 64 wide, in a 256 wide texture, the fraction 0.25 gives (32 + 16)
        // / 256 = 0.1875.
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        RectI s = sprite.Source;
        return new RectF((s.X + f.X * s.Width) / w, (s.Y + f.Y * s.Height) / h, f.Width * s.Width / w, f.Height * s.Height / h);
    }

    private Rectangle ToPixels(RectF r)
    {
        float s = pixelsPerUnit();
        var viewport = batch.GraphicsDevice.Viewport;
        // Near edges round down and far edges up, so pixels partly covered stay visible: at 1.5
        // pixels per unit, 1 to 3 becomes 1 to 5. Clamping keeps the scissor inside the viewport;
        // a rect wholly outside collapses to zero size on its edge.
        int x0 = Math.Clamp((int)MathF.Floor(r.X * s), 0, viewport.Width), y0 = Math.Clamp((int)MathF.Floor(r.Y * s), 0, viewport.Height);
        int x1 = Math.Clamp((int)MathF.Ceiling(r.XMax * s), 0, viewport.Width), y1 = Math.Clamp((int)MathF.Ceiling(r.YMax * s), 0, viewport.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Spans 0 to 100 and 80 to 150 share 80 to 100; rects that don't meet get size zero rather
        // than a negative one, which clips everything away.
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
