/*
 * Draws a gold coin at any turn and a faceted blue gem onto the caller's canvas, and builds the
 * star and polygon paths such shapes are made of. Coin and Gem scale the canvas to a 128-pixel
 * design box and restore it at the end, so the caller's transform survives. Both paint from back
 * to front, so the order of the draw calls decides what stays visible. Star and Polygon draw
 * nothing: they return a new path which the caller must dispose, and the effect and hazard
 * painters build shapes from them too.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Items;

/// <summary>Draws the currencies: the spinning gold coin and the gem. Everything is drawn in a 128-pixel box, scaled.</summary>
internal static class CoinPainter
{
    private static readonly SKColor GoldEdge = new(0xD9, 0x8A, 0x12);
    private static readonly SKColor GoldFace = ArtStyle.Gold;

    /// <summary>A coin turned by <paramref name="angle"/> radians about its vertical axis, centred in a box of <paramref name="size"/>.</summary>
    public static void Coin(SKCanvas canvas, float size, float angle)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        const float cx = 64, cy = 64, r = 54;
        float squash = MathF.Cos(angle);
        // Half-width of the face: 54 seen front on, about 38 at 45 degrees, and never under 3.24,
        // so a sliver remains at a quarter turn.
        float face = MathF.Max(MathF.Abs(squash), 0.06f) * r;
        // Sideways shift of the rim's oval: 0 face on, 12 at a quarter turn. It is negative
        // between a half and a full turn, hence the Min and Max in the rectangle below.
        float thickness = 12 * MathF.Sin(angle);
        // Edge: the rim seen side-on, between the back and the front face.
        using SKPath rim = new();
        rim.AddOval(new SKRect(cx - face + thickness, cy - r, cx + face + thickness, cy + r));
        rim.AddRect(new SKRect(cx + MathF.Min(0, thickness), cy - r, cx + MathF.Max(0, thickness), cy + r));
        using SKPath rimMerged = Maps.LayerTools.Merge(new SKPath(rim));
        ArtStyle.DrawShape(canvas, rimMerged, GoldEdge);
        using SKPath front = new();
        front.AddOval(new SKRect(cx - face, cy - r, cx + face, cy + r));
        ArtStyle.DrawShape(canvas, front, GoldFace);
        // Near edge-on there is no room for the relief. With steps of a sixteenth of a turn only
        // the quarter-turn frame skips it; its neighbours have a cosine of about 0.38.
        if (MathF.Abs(squash) > 0.25f)
        {
            canvas.Save();
            canvas.Translate(cx, cy);
            // Past a quarter turn the scale is negative and mirrors the relief. Ring and star are
            // symmetrical left to right, so a half turn looks like the start.
            canvas.Scale(squash, 1);
            using SKPaint ring = ArtStyle.Stroke(ArtStyle.Darken(GoldFace, 0.15f), 5);
            canvas.DrawCircle(0, 0, r * 0.72f, ring);
            using SKPath star = Star(0, 2, r * 0.44f, r * 0.2f, 5);
            ArtStyle.DrawShape(canvas, star, ArtStyle.Lighten(GoldFace, 0.3f), 3.5f);
            canvas.Restore();
            ArtStyle.Gloss(canvas, cx - face * 0.45f, cy - r * 0.55f, face * 0.16f, r * 0.12f, 220);
        }
        canvas.Restore();
    }

    /// <summary>A faceted gem centred in a box of <paramref name="size"/>.</summary>
    public static void Gem(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        SKPoint[] outline = [new(34, 22), new(94, 22), new(118, 50), new(64, 114), new(10, 50)];
        using SKPath body = Polygon(outline);
        SKColor baseColor = ArtStyle.GemBlue;
        using SKPaint fill = ArtStyle.Fill(baseColor);
        canvas.DrawPath(body, fill);
        // Facets: a light crown, a darker pavilion on the right.
        using SKPath crown = Polygon([new(34, 22), new(94, 22), new(118, 50), new(10, 50)]);
        using SKPaint crownPaint = ArtStyle.Fill(ArtStyle.Lighten(baseColor, 0.35f));
        canvas.DrawPath(crown, crownPaint);
        using SKPath table = Polygon([new(46, 22), new(82, 22), new(90, 50), new(38, 50)]);
        using SKPaint tablePaint = ArtStyle.Fill(ArtStyle.Lighten(baseColor, 0.6f));
        canvas.DrawPath(table, tablePaint);
        using SKPath right = Polygon([new(90, 50), new(118, 50), new(64, 114)]);
        using SKPaint shade = ArtStyle.Fill(ArtStyle.Shade(baseColor));
        canvas.DrawPath(right, shade);
        using SKPath mid = Polygon([new(38, 50), new(90, 50), new(64, 114)]);
        using SKPaint midPaint = ArtStyle.Fill(ArtStyle.Lighten(baseColor, 0.12f));
        canvas.DrawPath(mid, midPaint);
        // Stroked after the facet fills, which share its edges and would cover the inner half of
        // the line.
        ArtStyle.StrokeOutline(canvas, body);
        using SKPaint facet = ArtStyle.Stroke(ArtStyle.Darken(baseColor, 0.1f), 2.5f);
        canvas.DrawLine(10, 50, 118, 50, facet);
        canvas.DrawLine(38, 50, 64, 114, facet);
        canvas.DrawLine(90, 50, 64, 114, facet);
        ArtStyle.Gloss(canvas, 52, 32, 9, 5, 230);
        canvas.Restore();
    }

    /// <summary>A star polygon with <paramref name="points"/> tips.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points)
    {
        SKPath p = new();
        for (int i = 0; i < points * 2; i++)
        {
            // The first tip points straight up, as canvas y grows downwards. Five points give ten
            // corners 36 degrees apart, even ones on the outer radius.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float rr = i % 2 == 0 ? outer : inner;
            float x = cx + MathF.Cos(a) * rr, y = cy + MathF.Sin(a) * rr;
            if (i == 0)
                p.MoveTo(x, y);
            else
                p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>A closed polygon path.</summary>
    public static SKPath Polygon(SKPoint[] points)
    {
        SKPath p = new();
        p.AddPoly(points, true);
        return p;
    }
}
