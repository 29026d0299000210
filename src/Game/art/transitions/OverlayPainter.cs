using SkiaSharp;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>Draws one frame of a transition overlay: the covering shape with a bright leading rim and an outline.</summary>
internal static class OverlayPainter
{
    /// <param name="progress">0..1: how far the cover (or the uncover) has gone.</param>
    public static void Frame(SKCanvas canvas, int w, int h, OverlayShape shape, bool purple, bool cover, float progress)
    {
        float t = progress;
        using SKPath area = shape switch
        {
            OverlayShape.Center => CenterArea(w, h, t, cover),
            OverlayShape.Side => SideArea(w, h, t, cover),
            _ => RadialArea(w, h, t, cover),
        };
        if (area.IsEmpty)
            return;
        SKColor main = purple ? ArtStyle.Purple : ArtStyle.Orange;
        SKColor deep = purple ? ArtStyle.PurpleDeep : ArtStyle.OrangeDeep;
        SKColor rim = purple ? ArtStyle.Lighten(ArtStyle.Purple, 0.45f) : ArtStyle.Warning;
        canvas.Save();
        canvas.ClipPath(area, SKClipOperation.Intersect, true);
        using SKPaint fill = new()
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [main, deep], null, SKShaderTileMode.Clamp),
        };
        canvas.DrawPaint(fill);
        // Soft diagonal stripes, fixed to the screen so they do not crawl between frames.
        using SKPaint stripe = ArtStyle.Fill(ArtStyle.White.WithAlpha(22));
        using SKPath stripes = new();
        for (float x = -h; x < w + h; x += 48)
        {
            stripes.MoveTo(x, h);
            stripes.LineTo(x + 20, h);
            stripes.LineTo(x + 20 + h, 0);
            stripes.LineTo(x + h, 0);
            stripes.Close();
        }
        canvas.DrawPath(stripes, stripe);
        // The leading rim: a bright band just inside the edge.
        using SKPaint rimPaint = ArtStyle.Stroke(rim, 14);
        canvas.DrawPath(area, rimPaint);
        canvas.Restore();
        using SKPaint outline = ArtStyle.OutlinePaint(3);
        canvas.DrawPath(area, outline);
    }

    private static SKPath CenterArea(int w, int h, float t, bool cover)
    {
        // The wobble dips 11 % below the radius: at full size even the dips clear the corners.
        float max = MathF.Sqrt(w * w + h * h) / 2 / 0.88f;
        SKPath blob = Blob(w / 2f, h / 2f, max * t, t);
        if (cover)
            return blob;
        SKPath full = new();
        full.AddRect(new SKRect(-20, -20, w + 20, h + 20));
        SKPath hole = full.Op(blob, SKPathOp.Difference) ?? new SKPath();
        full.Dispose();
        blob.Dispose();
        return hole;
    }

    private static SKPath Blob(float cx, float cy, float r, float t)
    {
        SKPath p = new();
        if (r <= 0)
            return p;
        const int steps = 96;
        for (int i = 0; i <= steps; i++)
        {
            float a = i * MathF.Tau / steps;
            float rr = r * (1 + 0.07f * MathF.Sin(7 * a + t * 4) + 0.04f * MathF.Sin(3 * a - t * 2));
            float x = cx + MathF.Cos(a) * rr, y = cy + MathF.Sin(a) * rr;
            if (i == 0)
                p.MoveTo(x, y);
            else
                p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    private static SKPath SideArea(int w, int h, float t, bool cover)
    {
        const float amp = 26f;
        float edge = -amp * 2 + t * (w + amp * 4);
        SKPath p = new();
        float far = cover ? -20 : w + 20;
        p.MoveTo(far, -20);
        for (float y = -20; y <= h + 20; y += 6)
            p.LineTo(edge + amp * MathF.Sin(y / h * MathF.Tau * 2 + t * 3), y);
        p.LineTo(far, h + 20);
        p.Close();
        return p;
    }

    private static SKPath RadialArea(int w, int h, float t, bool cover)
    {
        float r = MathF.Sqrt(w * w + h * h);
        SKRect oval = new(w / 2f - r, h / 2f - r, w / 2f + r, h / 2f + r);
        SKPath p = new();
        float sweep = 360 * t;
        if (cover ? sweep <= 0 : sweep >= 360)
            return p;
        if (cover && sweep >= 360)
        {
            p.AddRect(new SKRect(-20, -20, w + 20, h + 20));
            return p;
        }
        float start = cover ? -90 : -90 + sweep;
        float length = cover ? sweep : 360 - sweep;
        p.MoveTo(w / 2f, h / 2f);
        p.ArcTo(oval, start, length, false);
        p.Close();
        return p;
    }
}
