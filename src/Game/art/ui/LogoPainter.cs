/*
 * Draws the logo, a slanted streak of light and a backdrop, each by its own method on a canvas of
 * the given size. Logo builds from back to front: a badge with rays, speed lines, then two words,
 * each layered by Word from shadow to highlight. Most positions are shares of the width or height,
 * while the badge lines and word offsets are fixed pixels. Nothing is stored between calls.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Ui;

/// <summary>The boot screen's art: the "Disaster Dash" logo, the sweeping shine and the backdrop.</summary>
internal static class LogoPainter
{
    public static void Logo(SKCanvas canvas, int w, int h)
    {
        float cx = w / 2f;
        // A burst of purple rays behind the words.
        using SKPath rays = new();
        const int count = 18;
        for (int i = 0; i < count; i++)
        {
            // The rays start 20 degrees apart and are 10 degrees wide, so ray 1 covers 20 to 30
            // degrees and a gap of equal width follows.
            float a0 = i * MathF.Tau / count, a1 = a0 + MathF.Tau / count * 0.5f;
            rays.MoveTo(cx, h * 0.5f);
            rays.LineTo(cx + MathF.Cos(a0) * w, h * 0.5f + MathF.Sin(a0) * w);
            rays.LineTo(cx + MathF.Cos(a1) * w, h * 0.5f + MathF.Sin(a1) * w);
            rays.Close();
        }
        canvas.Save();
        using SKPath disc = new();
        disc.AddOval(new SKRect(cx - w * 0.42f, h * 0.06f, cx + w * 0.42f, h * 0.94f));
        canvas.ClipPath(disc, SKClipOperation.Intersect, true);
        using SKPaint glow = ArtStyle.RadialGradient(new SKPoint(cx, h * 0.5f), w * 0.42f, ArtStyle.Purple.WithAlpha(230), ArtStyle.PurpleDeep.WithAlpha(0));
        // Fills the whole clip, here the oval. The gradient's radius is the oval's half width, so
        // the purple fades out just at its left and right ends.
        canvas.DrawPaint(glow);
        using SKPaint rayPaint = ArtStyle.RadialGradient(new SKPoint(cx, h * 0.5f), w * 0.42f, ArtStyle.Lighten(ArtStyle.Purple, 0.3f).WithAlpha(160), ArtStyle.Purple.WithAlpha(0));
        canvas.DrawPath(rays, rayPaint);
        // The clip has to end here, or it would cut away the outer half of the badge's edge line.
        canvas.Restore();
        // A clean badge edge: a light rim inside the navy line.
        using SKPaint rim = ArtStyle.Stroke(ArtStyle.Lighten(ArtStyle.Purple, 0.35f), 8);
        // Eight pixels wide and centred 6 inside the edge, the rim covers 2 to 10 pixels inwards.
        canvas.DrawOval(SKRect.Inflate(disc.Bounds, -6, -6), rim);
        using SKPaint edge = ArtStyle.OutlinePaint(6);
        canvas.DrawOval(disc.Bounds, edge);

        // Speed lines running out to the left of the words.
        using SKPaint speed = ArtStyle.Stroke(ArtStyle.White.WithAlpha(220), 10);
        float[] ys = [0.3f, 0.44f, 0.62f, 0.76f];
        float[] lens = [0.16f, 0.24f, 0.2f, 0.12f];
        // For a width of 1000 the second line runs from x 52 to 340. The words come later and
        // cover what they overlap.
        for (int i = 0; i < ys.Length; i++)
            canvas.DrawLine(w * (0.1f - lens[i] * 0.2f), h * ys[i], w * (0.1f + lens[i]), h * ys[i], speed);

        Word(canvas, "DISASTER", cx + 10, h * 0.45f, h * 0.27f, ArtStyle.Warning, ArtStyle.Orange);
        Word(canvas, "DASH", cx + 30, h * 0.84f, h * 0.38f, ArtStyle.Orange, ArtStyle.OrangeDeep);
    }

    /// <summary>
    /// Centres the text on cx by its measured width. The outlines become one path, which each layer
    /// reuses so that they line up.
    /// </summary>
    private static void Word(SKCanvas canvas, string text, float cx, float baseline, float size, SKColor top, SKColor bottom)
    {
        using SKFont font = new(ArtText.Heavy, size) { Embolden = true, SkewX = -0.18f };
        float width = font.MeasureText(text);
        using SKPath path = font.GetTextPath(text, new SKPoint(cx - width / 2, baseline));
        SKRect b = path.Bounds;
        // Drop shadow, thick outline, gradient face, a light top edge.
        canvas.Save();
        // At size 100 the shadow drops 8 pixels and its stroke reaches 8 beyond the letters. The
        // outline above also reaches 8, which leaves an 8 pixel shadow below.
        canvas.Translate(0, size * 0.08f);
        using SKPaint shadow = ArtStyle.Stroke(ArtStyle.PurpleDeep, size * 0.16f);
        canvas.DrawPath(path, shadow);
        using SKPaint shadowFill = ArtStyle.Fill(ArtStyle.PurpleDeep);
        canvas.DrawPath(path, shadowFill);
        canvas.Restore();
        using SKPaint outline = ArtStyle.Stroke(ArtStyle.Ink, size * 0.16f);
        canvas.DrawPath(path, outline);
        using SKPaint face = ArtStyle.VerticalGradient(b.Top, b.Bottom, top, bottom);
        // Painted after the outline, the face covers the stroke's inner half, so the letters keep
        // their full weight.
        canvas.DrawPath(path, face);
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using SKPaint hi = ArtStyle.Fill(ArtStyle.White.WithAlpha(110));
        canvas.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.22f), hi);
        canvas.Restore();
    }

    /// <summary>A soft slanted white streak, for the shine that sweeps across the logo.</summary>
    public static void Shine(SKCanvas canvas, int w, int h)
    {
        const float slant = 0.35f;
        float band = w / 3f;
        canvas.Skew(-slant, 0);
        // The skew moves the bottom left by slant * h, and this shift centres the slanted band. At
        // 300 by 200 the top spans 135 to 235 and the bottom 65 to 165, leaving 65 on either side.
        canvas.Translate((slant * h + w - band) / 2, 0);
        using SKPaint streak = new()
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(band, 0),
                [ArtStyle.White.WithAlpha(0), ArtStyle.White.WithAlpha(190), ArtStyle.White.WithAlpha(0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(new SKRect(0, 0, band, h), streak);
    }

    /// <summary>The boot screen's backdrop: a deep purple with an orange glow at the centre.</summary>
    public static void Backdrop(SKCanvas canvas, int w, int h)
    {
        using SKPaint back = ArtStyle.VerticalGradient(0, h, ArtStyle.PurpleDeep, ArtStyle.Darken(ArtStyle.PurpleDeep, 0.4f));
        canvas.DrawRect(0, 0, w, h, back);
        using SKPaint glow = ArtStyle.RadialGradient(new SKPoint(w / 2f, h * 0.45f), w * 0.5f, ArtStyle.Orange.WithAlpha(150), ArtStyle.Orange.WithAlpha(0));
        // The glow's radius is half the width, so it fades to nothing right at the left and right
        // edges.
        canvas.DrawRect(0, 0, w, h, glow);
    }
}
