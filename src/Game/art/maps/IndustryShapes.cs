/*
 * Builds silhouettes for industrial and city scenery and paints two surface patterns. The
 * silhouette methods draw nothing: each returns a new path that the caller fills or outlines and
 * then disposes. Their bases reach 40 px below groundY, so the lower edge can be buried behind
 * whatever is drawn in front. Windows and HazardStripes paint directly onto the canvas inside a
 * given rectangle.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Maps;

/// <summary>Built shapes for the factory and the city: blocks, chimneys, tanks, pipes, windows.</summary>
internal static class IndustryShapes
{
    /// <summary>A factory hall with a saw-tooth roof, its floor at <paramref name="groundY"/>.</summary>
    public static SKPath SawtoothHall(float x, float groundY, float width, float height, int teeth)
    {
        // Here x is the left wall, not the centre. Needs at least one tooth, because the loop is
        // what carries the roof across to the right wall.
        SKPath p = new();
        float top = groundY - height;
        float tooth = width / teeth;
        p.MoveTo(x, groundY + 40);
        p.LineTo(x, top);
        for (int i = 0; i < teeth; i++)
        {
            // Each tooth rises straight up, then slopes down to the right. A width of 300 with 3
            // teeth gives teeth 100 wide that stand 55 above top, so the hall is taller than
            // height.
            p.LineTo(x + i * tooth, top - tooth * 0.55f);
            p.LineTo(x + (i + 1) * tooth, top);
        }
        p.LineTo(x + width, groundY + 40);
        p.Close();
        return p;
    }

    /// <summary>A chimney, slightly narrower at the top.</summary>
    public static SKPath Chimney(float x, float groundY, float width, float height)
    {
        SKPath p = new();
        p.MoveTo(x - width / 2, groundY + 40);
        // Centred on x; the top keeps 76% of the base width, so 40 narrows to 30.4.
        p.LineTo(x - width * 0.38f, groundY - height);
        p.LineTo(x + width * 0.38f, groundY - height);
        p.LineTo(x + width / 2, groundY + 40);
        p.Close();
        return p;
    }

    /// <summary>A cooling tower with curved, waisted sides.</summary>
    public static SKPath CoolingTower(float x, float groundY, float width, float height)
    {
        SKPath p = new();
        float top = groundY - height;
        p.MoveTo(x - width / 2, groundY + 40);
        // The control points lie closer to the centre than the rim does, which pulls the waist in
        // to about 53% of the width, against 60% at the rim. The right side uses the same points
        // mirrored and in reverse order; change both together.
        p.CubicTo(x - width * 0.28f, groundY - height * 0.45f, x - width * 0.22f, top + height * 0.2f, x - width * 0.3f, top);
        p.LineTo(x + width * 0.3f, top);
        p.CubicTo(x + width * 0.22f, top + height * 0.2f, x + width * 0.28f, groundY - height * 0.45f, x + width / 2, groundY + 40);
        p.Close();
        return p;
    }

    /// <summary>A storage tank: a cylinder with a domed top.</summary>
    public static SKPath Tank(float x, float groundY, float width, float height)
    {
        SKPath p = new();
        float top = groundY - height;
        p.MoveTo(x - width / 2, groundY + 40);
        p.LineTo(x - width / 2, top + width * 0.18f);
        // The curve passes halfway between shoulder and control height: for a width of 100 the
        // shoulders lie 18 below top and the dome peaks 3 below it.
        p.QuadTo(x, top - width * 0.12f, x + width / 2, top + width * 0.18f);
        p.LineTo(x + width / 2, groundY + 40);
        p.Close();
        return p;
    }

    /// <summary>A rectangular block (a building) standing on <paramref name="groundY"/>.</summary>
    public static SKPath Block(float x, float groundY, float width, float height)
    {
        SKPath p = new();
        // Here x is the left edge, as in SawtoothHall, while the chimney, tower and tank are
        // centred on it.
        p.AddRect(new SKRect(x, groundY - height, x + width, groundY + 40));
        return p;
    }

    /// <summary>A grid of windows inside a rectangle; <paramref name="lit"/> picks which glow.</summary>
    public static void Windows(SKCanvas canvas, SKRect area, int cols, int rows, SKColor on, SKColor off, Func<int, int, bool> lit)
    {
        float cw = area.Width / cols;
        float rh = area.Height / rows;
        using SKPaint pOn = ArtStyle.Fill(on);
        using SKPaint pOff = ArtStyle.Fill(off);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // Margins of 22% at the sides and 20% above and below leave a pane of 56% by 60%
                // of its cell: four columns over 100 px give 14 px panes with 11 px between them.
                SKRect w = new(area.Left + c * cw + cw * 0.22f, area.Top + r * rh + rh * 0.2f,
                    area.Left + (c + 1) * cw - cw * 0.22f, area.Top + (r + 1) * rh - rh * 0.2f);
                // Asked once per cell, column first, going row by row from the top left.
                canvas.DrawRect(w, lit(c, r) ? pOn : pOff);
            }
        }
    }

    /// <summary>Diagonal warning stripes clipped to a rectangle.</summary>
    public static void HazardStripes(SKCanvas canvas, SKRect area, float stripe, SKColor a, SKColor b)
    {
        canvas.Save();
        // The slanted stripes stick out on both sides of the rectangle, and the clip trims them.
        canvas.ClipRect(area);
        using SKPaint pa = ArtStyle.Fill(a);
        canvas.DrawRect(area, pa);
        using SKPaint pb = ArtStyle.Fill(b);
        using SKPath stripes = new();
        // Stripes lean right by the area's height, so they must start well left of it to fill the
        // top left corner. The step of two stripe widths leaves equal bands of a and b; stripe
        // must be positive for the loop to advance.
        for (float x = area.Left - area.Height * 2; x < area.Right + area.Height; x += stripe * 2)
        {
            stripes.MoveTo(x, area.Bottom);
            stripes.LineTo(x + stripe, area.Bottom);
            stripes.LineTo(x + stripe + area.Height, area.Top);
            stripes.LineTo(x + area.Height, area.Top);
            stripes.Close();
        }
        canvas.DrawPath(stripes, pb);
        canvas.Restore();
    }
}
