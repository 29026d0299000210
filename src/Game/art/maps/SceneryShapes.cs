/*
 * Builds plants and clouds from circles, rectangles and triangles scaled by a size, each placed by
 * a centre x and a ground or base line. Shapes made of overlapping parts are collected in one path
 * and passed through LayerTools.Merge, so that fill and outline treat them as a single silhouette.
 * Most methods draw straight to the canvas, while CloudPath and Tuft return a path for the caller
 * to draw and dispose. Feet often reach slightly below the given line, so ground painted
 * afterwards can cover them.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Maps;

/// <summary>Shapes that several maps share: clouds, trees, bushes, tufts. Sizes in pixels, y down.</summary>
internal static class SceneryShapes
{
    /// <summary>A puffy cloud with a flat bottom at <paramref name="baseY"/>.</summary>
    public static void Cloud(SKCanvas canvas, float cx, float baseY, float size, SKColor color, SKColor shade)
    {
        using SKPath path = CloudPath(cx, baseY, size);
        using SKPaint fill = ArtStyle.Fill(color);
        canvas.DrawPath(path, fill);
        canvas.Save();
        // The clip cuts the wide shade rectangle to the cloud, leaving only its lowest 22% tinted.
        // Without the Save and Restore around it, later drawing on this canvas would be clipped to
        // this cloud too.
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using SKPaint lo = ArtStyle.Fill(shade);
        canvas.DrawRect(cx - size * 2, baseY - size * 0.22f, size * 4, size, lo);
        canvas.Restore();
    }

    public static SKPath CloudPath(float cx, float baseY, float size)
    {
        // The size is the cloud's height, not its width: at 100 the tallest puff reaches 100 above
        // baseY, while the outline runs from 87 left of cx to 107 right of it.
        SKPath p = new();
        p.AddCircle(cx - size * 0.55f, baseY - size * 0.30f, size * 0.32f);
        p.AddCircle(cx - size * 0.10f, baseY - size * 0.52f, size * 0.48f);
        p.AddCircle(cx + size * 0.45f, baseY - size * 0.38f, size * 0.38f);
        p.AddCircle(cx + size * 0.85f, baseY - size * 0.22f, size * 0.22f);
        p.AddRoundRect(new SKRect(cx - size * 0.85f, baseY - size * 0.36f, cx + size * 1.05f, baseY), size * 0.18f, size * 0.18f);
        return LayerTools.Merge(p);
    }

    /// <summary>A round "lollipop" tree standing on <paramref name="groundY"/>.</summary>
    public static void RoundTree(SKCanvas canvas, float x, float groundY, float size, SKColor leaf, SKColor trunk, float outline)
    {
        using SKPath stem = new();
        stem.AddRoundRect(new SKRect(x - size * 0.07f, groundY - size * 0.75f, x + size * 0.07f, groundY + 6), 3, 3);
        ArtStyle.DrawShape(canvas, stem, trunk, outline);
        // Drawn after the trunk, whose top at 0.75 of the size disappears behind the leaves. The
        // crown rises to 1.37 times the size, so a tree of size 100 stands 137 pixels tall.
        SKPath crown = new();
        crown.AddCircle(x, groundY - size * 0.95f, size * 0.42f);
        crown.AddCircle(x - size * 0.26f, groundY - size * 0.72f, size * 0.28f);
        crown.AddCircle(x + size * 0.28f, groundY - size * 0.74f, size * 0.30f);
        using SKPath merged = LayerTools.Merge(crown);
        ArtStyle.DrawShape(canvas, merged, leaf, outline);
    }

    /// <summary>A three-tier pine tree standing on <paramref name="groundY"/>.</summary>
    public static void Pine(SKCanvas canvas, float x, float groundY, float size, SKColor leaf, SKColor trunk, float outline)
    {
        using SKPath stem = new();
        stem.AddRect(new SKRect(x - size * 0.06f, groundY - size * 0.25f, x + size * 0.06f, groundY + 6));
        // An outline of 0 selects the flat fill, for the trunk here and for the leaves below; both
        // tests have to stay alike or the tree would mix two styles.
        if (outline > 0)
            ArtStyle.DrawShape(canvas, stem, trunk, outline);
        else
            LayerTools.Flat(canvas, stem, trunk);
        SKPath tiers = new();
        // Each tier starts 0.26 of the size lower and is wider than the last. At size 100 they
        // span heights 105 to 63, 79 to 37 and 53 to 11, so neighbours overlap by 16 and merge
        // into one shape, and 11 pixels of trunk stay visible.
        for (int t = 0; t < 3; t++)
        {
            float top = groundY - size * (1.05f - t * 0.26f);
            float half = size * (0.22f + t * 0.08f);
            float bottom = top + size * 0.42f;
            tiers.MoveTo(x, top);
            tiers.LineTo(x + half, bottom);
            tiers.LineTo(x - half, bottom);
            tiers.Close();
        }
        using SKPath merged = LayerTools.Merge(tiers);
        if (outline > 0)
            ArtStyle.DrawShape(canvas, merged, leaf, outline);
        else
            LayerTools.Flat(canvas, merged, leaf);
    }

    /// <summary>A low bush of three bumps sitting on <paramref name="groundY"/>.</summary>
    public static void Bush(SKCanvas canvas, float x, float groundY, float size, SKColor color, float outline)
    {
        SKPath p = new();
        p.AddCircle(x - size * 0.45f, groundY - size * 0.25f, size * 0.35f);
        p.AddCircle(x, groundY - size * 0.42f, size * 0.45f);
        p.AddCircle(x + size * 0.48f, groundY - size * 0.22f, size * 0.32f);
        // Fills the hollows between the bumps along the ground, and its sides at 0.8 of the size
        // line up with the outer bumps. Those bumps dip 0.1 of the size below groundY, which is
        // more than the 4 pixels here once the size exceeds 40.
        p.AddRect(new SKRect(x - size * 0.8f, groundY - size * 0.25f, x + size * 0.8f, groundY + 4));
        using SKPath merged = LayerTools.Merge(p);
        ArtStyle.DrawShape(canvas, merged, color, outline);
    }

    /// <summary>A little five-petal flower on a stalk.</summary>
    public static void Flower(SKCanvas canvas, float x, float groundY, float size, SKColor petal)
    {
        using SKPaint stalk = ArtStyle.Stroke(ArtStyle.Darken(new SKColor(0x3F, 0xA3, 0x3A), 0.2f), size * 0.18f);
        canvas.DrawLine(x, groundY, x, groundY - size * 1.4f, stalk);
        float cy = groundY - size * 1.5f;
        using SKPaint p = ArtStyle.Fill(petal);
        // Petals sit 72 degrees apart, the first pointing right, and overlap their neighbours. The
        // gold centre is drawn last to cover the middle where they meet.
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            canvas.DrawCircle(x + MathF.Cos(a) * size * 0.45f, cy + MathF.Sin(a) * size * 0.45f, size * 0.36f, p);
        }
        using SKPaint centre = ArtStyle.Fill(ArtStyle.Gold);
        canvas.DrawCircle(x, cy, size * 0.3f, centre);
    }

    /// <summary>A tuft of pointed blades rising from <paramref name="baseY"/> (grass, straw, reeds).</summary>
    public static SKPath Tuft(float x, float baseY, float width, float height, int blades, float lean)
    {
        SKPath p = new();
        // With width 40 and 4 blades each blade is 10 wide, and for height 30 the tips alternate
        // between 30 and 21.6. With 0 blades the loop is skipped and the path encloses no area.
        float step = width / blades;
        p.MoveTo(x - width / 2, baseY + 6);
        for (int i = 0; i < blades; i++)
        {
            float bx = x - width / 2 + i * step;
            float h = height * (i % 2 == 0 ? 1f : 0.72f);
            // Lean moves only the tip; the feet stay on baseY, so blades bend without shifting the
            // tuft.
            p.LineTo(bx + step * 0.5f + lean, baseY - h);
            p.LineTo(bx + step, baseY);
        }
        p.LineTo(x + width / 2, baseY + 6);
        p.Close();
        return p;
    }
}
