using SkiaSharp;

namespace DisasterDash.Game.Art.Items;

/// <summary>The flood's water (a body whose surface tiles left-right), its bubbles and its splash.</summary>
internal static class WaterPainter
{
    public static readonly SKColor Deep = new(0x1D, 0x5F, 0xB8);
    public static readonly SKColor Shallow = new(0x3E, 0xB6, 0xF0);
    public static readonly SKColor Foam = new(0xE8, 0xF8, 0xFF);

    /// <summary>
    /// A water body <paramref name="w"/> × <paramref name="h"/>: wave crest near the top, a foam line,
    /// translucent blue deepening downwards; the surface repeats exactly over the width.
    /// </summary>
    public static void Body(SKCanvas canvas, int w, int h, float surfaceY)
    {
        const int waves = 4;
        using SKPath water = new();
        water.MoveTo(-10, h + 4);
        for (float x = -10; x <= w + 10; x += 4)
            water.LineTo(x, SurfaceAt(x, w, waves, surfaceY));
        water.LineTo(w + 10, h + 4);
        water.Close();
        using SKPaint body = ArtStyle.VerticalGradient(surfaceY, h, [Shallow.WithAlpha(210), Deep.WithAlpha(225), ArtStyle.Darken(Deep, 0.3f).WithAlpha(235)], [0f, 0.5f, 1f]);
        canvas.DrawPath(water, body);
        // Light ripples under the surface, placed a whole number of times across the width.
        using SKPaint ripple = ArtStyle.Stroke(ArtStyle.White.WithAlpha(70), 4);
        for (int i = 0; i < 4; i++)
        {
            float x = (i + 0.3f) * w / 4f;
            float y = surfaceY + 40 + (i % 2) * 36;
            canvas.DrawLine(x, y, x + 34, y, ripple);
        }
        using SKPath crest = new();
        crest.MoveTo(-10, SurfaceAt(-10, w, waves, surfaceY));
        for (float x = -6; x <= w + 10; x += 4)
            crest.LineTo(x, SurfaceAt(x, w, waves, surfaceY));
        using SKPaint foam = ArtStyle.Stroke(Foam, 8);
        canvas.DrawPath(crest, foam);
        using SKPaint line = ArtStyle.OutlinePaint(3);
        canvas.Save();
        canvas.Translate(0, -4);
        canvas.DrawPath(crest, line);
        canvas.Restore();
    }

    private static float SurfaceAt(float x, int w, int waves, float surfaceY) =>
        surfaceY + 6 * MathF.Sin(waves * MathF.Tau * x / w) + 3 * MathF.Sin(waves * 2 * MathF.Tau * x / w + 1.3f);

    /// <summary>One air bubble centred in a box of <paramref name="size"/>.</summary>
    public static void Bubble(SKCanvas canvas, float size)
    {
        float c = size / 2, r = size / 2 - 3;
        using SKPaint fill = ArtStyle.Fill(Shallow.WithAlpha(70));
        canvas.DrawCircle(c, c, r, fill);
        using SKPaint rim = ArtStyle.Stroke(Foam.WithAlpha(230), MathF.Max(2, size / 14));
        canvas.DrawCircle(c, c, r, rim);
        ArtStyle.Gloss(canvas, c - r * 0.4f, c - r * 0.4f, r * 0.22f, r * 0.18f, 230);
    }

    /// <summary>A splash rising from the bottom centre of a <paramref name="w"/> × <paramref name="h"/> box (t from 0 to 1).</summary>
    public static void Splash(SKCanvas canvas, float w, float h, float t)
    {
        float baseY = h - 6, c = w / 2;
        float rise = MathF.Sin(MathF.PI * MathF.Min(1, t * 1.3f));
        byte alpha = (byte)(255 * (1 - MathF.Max(0, t - 0.6f) / 0.4f));
        // A crown of drops thrown up and out, and the water sheet under them.
        using SKPath sheet = new();
        float sw = w * (0.22f + 0.2f * t);
        float sh = h * 0.45f * rise;
        sheet.MoveTo(c - sw, baseY);
        sheet.QuadTo(c - sw * 0.8f, baseY - sh, c - sw * 0.45f, baseY - sh * 0.9f);
        sheet.QuadTo(c, baseY - sh * 0.4f, c + sw * 0.45f, baseY - sh * 0.9f);
        sheet.QuadTo(c + sw * 0.8f, baseY - sh, c + sw, baseY);
        sheet.Close();
        using SKPaint sheetPaint = ArtStyle.Fill(Shallow.WithAlpha(alpha));
        canvas.DrawPath(sheet, sheetPaint);
        using SKPaint rim = ArtStyle.Stroke(ArtStyle.Ink.WithAlpha(alpha), 3);
        canvas.DrawPath(sheet, rim);
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.PI * (1.1f + i * 0.13f);
            float d = w * (0.1f + 0.32f * t);
            float x = c + MathF.Cos(a) * d;
            float y = baseY - sh * 0.6f + MathF.Sin(a) * d * 1.1f + t * t * h * 0.4f;
            float r = w * 0.028f * (1 - t * 0.5f);
            using SKPaint drop = ArtStyle.Fill(Foam.WithAlpha(alpha));
            canvas.DrawCircle(x, y, r, drop);
            using SKPaint dropRim = ArtStyle.Stroke(ArtStyle.Ink.WithAlpha(alpha), 2.5f);
            canvas.DrawCircle(x, y, r, dropRim);
        }
    }
}
