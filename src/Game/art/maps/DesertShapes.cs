/*
 * Draws pyramids, obelisks and palm trees as paths built around a ground point (x, groundY), with
 * y growing downwards. The methods are independent and hold no state; each derives its proportions
 * from its arguments and paints fills before the details on top. Bases run 10 or 20 units below
 * groundY, so whatever is painted afterwards decides how much of the foot shows.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Maps.LayerTools;

namespace DisasterDash.Game.Art.Maps;

/// <summary>The monuments and trees of the desert: stepped pyramids, gilded obelisks, palms.</summary>
internal static class DesertShapes
{
    private static readonly SKColor Palm = new(0x3E, 0xA1, 0x4B);
    private static readonly SKColor PalmTrunk = new(0x9B, 0x66, 0x3B);

    /// <summary>
    /// The height is 0.8 of half the base: half = 100 puts the peak 80 above groundY. The outline
    /// width is read only when steps is true.
    /// </summary>
    public static void Pyramid(SKCanvas canvas, float x, float groundY, float half, SKColor color, float outline, bool steps)
    {
        float h = half * 0.8f;
        using SKPath lit = new();
        lit.MoveTo(x - half, groundY + 20);
        lit.LineTo(x, groundY - h);
        // The faces meet right of centre, so the lit one is wider: for half = 100 the base splits
        // into 118 and 82.
        lit.LineTo(x + half * 0.18f, groundY + 20);
        lit.Close();
        using SKPath dark = new();
        dark.MoveTo(x + half * 0.18f, groundY + 20);
        dark.LineTo(x, groundY - h);
        dark.LineTo(x + half, groundY + 20);
        dark.Close();
        Flat(canvas, lit, ArtStyle.Lighten(color, 0.1f));
        Flat(canvas, dark, ArtStyle.Darken(color, 0.16f));
        if (steps)
        {
            using SKPath all = new();
            all.MoveTo(x - half, groundY + 20);
            all.LineTo(x, groundY - h);
            all.LineTo(x + half, groundY + 20);
            all.Close();
            canvas.Save();
            // Step lines span the whole base at each height and would stick out past the slopes
            // without this clip.
            canvas.ClipPath(all, SKClipOperation.Intersect, true);
            using SKPaint step = ArtStyle.Stroke(ArtStyle.Darken(color, 0.08f), 2);
            for (float y = groundY - h + 18; y < groundY + 20; y += 18)
                canvas.DrawLine(x - half, y, x + half, y, step);
            // Restored before the outline, or the clip would cut off the stroke's outer half.
            canvas.Restore();
            if (outline > 0)
                ArtStyle.StrokeOutline(canvas, all, outline);
        }
    }

    public static void Obelisk(SKCanvas canvas, float x, float groundY, float height, SKColor stone)
    {
        using SKPath p = new();
        p.MoveTo(x - 18, groundY + 20);
        p.LineTo(x - 12, groundY - height + 22);
        p.LineTo(x, groundY - height);
        p.LineTo(x + 12, groundY - height + 22);
        p.LineTo(x + 18, groundY + 20);
        p.Close();
        ArtStyle.DrawShape(canvas, p, ArtStyle.Darken(stone, 0.05f), ArtStyle.SceneryOutline * 0.6f);
        using SKPaint gold = ArtStyle.Fill(ArtStyle.Gold);
        using SKPath tip = new();
        // Repeats the shaft's top three points, so both must change together.
        tip.MoveTo(x - 12, groundY - height + 22);
        tip.LineTo(x, groundY - height);
        tip.LineTo(x + 12, groundY - height + 22);
        tip.Close();
        canvas.DrawPath(tip, gold);
    }

    public static void PalmTree(SKCanvas canvas, float x, float groundY, float h, float lean)
    {
        float topX = x + lean, topY = groundY - h;
        using SKPath trunk = new();
        trunk.MoveTo(x - 10, groundY + 10);
        trunk.QuadTo(x + lean * 0.2f - 8, groundY - h * 0.5f, topX - 5, topY);
        trunk.LineTo(topX + 5, topY);
        trunk.QuadTo(x + lean * 0.2f + 8, groundY - h * 0.5f, x + 10, groundY + 10);
        trunk.Close();
        ArtStyle.DrawShape(canvas, trunk, PalmTrunk, ArtStyle.SceneryOutline);
        SKPath fronds = new();
        for (int i = 0; i < 6; i++)
        {
            // Angles run from 180 to 360 degrees in steps of 36, a fan over the upper half. The
            // added len * 0.45 makes the outer tips droop: for h = 200, len is 90 and they hang
            // 40.5 below the crown.
            float a = MathF.PI * (1.0f + i * 0.2f);
            float len = h * 0.45f;
            float ex = topX + MathF.Cos(a) * len, ey = topY + MathF.Sin(a) * len * 0.5f + len * 0.45f;
            float dx = ex - topX, dy = ey - topY;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float nx = -dy / d * len * 0.2f, ny = dx / d * len * 0.2f;
            // Of the two perpendiculars, keeps the one pointing up, so fronds on both sides arch
            // upwards.
            if (ny > 0)
            {
                nx = -nx;
                ny = -ny;
            }
            float mx = (topX + ex) / 2, my = (topY + ey) / 2 - len * 0.22f;
            fronds.MoveTo(topX, topY);
            fronds.QuadTo(mx + nx, my + ny, ex, ey);
            fronds.QuadTo(mx - nx * 0.1f, my - ny * 0.1f + len * 0.08f, topX, topY);
            fronds.Close();
        }
        using SKPath merged = Merge(fronds);
        ArtStyle.DrawShape(canvas, merged, Palm, ArtStyle.SceneryOutline);
    }
}
