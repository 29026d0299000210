/*
 * Draws what is worn on the head, called at the end of HairPainter.Front and therefore over the
 * hair and inside the head's rotation. Draw picks the painter from the look and leaves the head
 * bare for values without a case. The cap and the hard hat both start from Dome. The visor alone
 * needs the pose, because it shows the face's expression.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Characters.ShapeTools;

namespace DisasterDash.Game.Art.Characters;

/// <summary>Max's cap, Goro's hard hat and Nero's visor, whose screen shows his expression.</summary>
internal static class HeadgearPainter
{
    public static void Draw(SKCanvas canvas, CharacterLook look, Pose pose, SKPoint c, float r)
    {
        switch (look.Headgear)
        {
            case Headgear.Cap:
                Cap(canvas, look, c, r);
                break;
            case Headgear.HardHat:
                HardHat(canvas, look, c, r);
                break;
            case Headgear.Visor:
                Visor(canvas, look, pose, c, r);
                break;
        }
    }

    private static void Cap(SKCanvas canvas, CharacterLook look, SKPoint c, float r)
    {
        canvas.Save();
        // The peak is tipped 6 degrees down towards the front and drawn before the dome, which
        // covers its rear end.
        canvas.RotateDegrees(6, c.X + 0.6f * r, c.Y - 0.3f * r);
        ArtStyle.DrawRoundRect(canvas, new SKRect(c.X + 0.35f * r, c.Y - 0.42f * r, c.X + 1.62f * r, c.Y - 0.2f * r), 0.11f * r, ArtStyle.Shade(look.Gear));
        canvas.Restore();
        using SKPath dome = Dome(c.X - 0.04f * r, c.Y - 0.14f * r, 1.1f * r, -4, -184);
        // The dome spans -4 to -184 degrees, exactly half a circle, so its lower edge is a
        // diameter tipped up slightly at the front.
        ArtStyle.DrawShape(canvas, dome, look.Gear);
        ArtStyle.DrawCircle(canvas, c.X + 0.38f * r, c.Y - 0.62f * r, 0.22f * r, look.Trim, 3.5f);
        ArtStyle.DrawCircle(canvas, c.X - 0.1f * r, c.Y - 1.22f * r, 0.12f * r, look.Gear, 3.5f);
        using SKPaint seam = ArtStyle.Stroke(ArtStyle.Shade(look.Gear), 2.5f);
        canvas.DrawArc(new SKRect(c.X - 0.7f * r, c.Y - 1.2f * r, c.X + 0.5f * r, c.Y + 0.2f * r), 200, 120, false, seam);
    }

    private static void HardHat(SKCanvas canvas, CharacterLook look, SKPoint c, float r)
    {
        using SKPath dome = Dome(c.X, c.Y - 0.2f * r, 1.14f * r, -2, -178);
        // Fill and outline are separate steps so that the ridge can go between them and end up
        // under the outline.
        ArtStyle.FillShaded(canvas, dome, look.Gear);
        canvas.Save();
        canvas.ClipPath(dome, SKClipOperation.Intersect, true);
        using SKPaint ridge = ArtStyle.Fill(ArtStyle.Highlight(look.Gear));
        // Taller than the dome at both ends; the clip cuts it to the dome's curve.
        canvas.DrawRoundRect(new SKRect(c.X - 0.2f * r, c.Y - 1.5f * r, c.X + 0.2f * r, c.Y), 0.15f * r, 0.15f * r, ridge);
        canvas.Restore();
        ArtStyle.StrokeOutline(canvas, dome);
        // Covers the dome's flat lower edge, which lies at about -0.24 r, inside the brim's -0.36
        // r to -0.14 r.
        ArtStyle.DrawRoundRect(canvas, new SKRect(c.X - 1.3f * r, c.Y - 0.36f * r, c.X + 1.45f * r, c.Y - 0.14f * r), 0.11f * r, ArtStyle.Shade(look.Gear));
        ArtStyle.DrawCircle(canvas, c.X + 0.6f * r, c.Y - 0.72f * r, 0.16f * r, ArtStyle.OrangeDeep, 3.5f);
    }

    private static void Visor(SKCanvas canvas, CharacterLook look, Pose pose, SKPoint c, float r)
    {
        // The strap's right end reaches 0.12 r past the band's left edge, so the glass drawn later
        // hides it.
        Tube(canvas, [new(c.X - 0.95f * r, c.Y - 0.16f * r), new(c.X + 0.1f * r, c.Y - 0.12f * r)], 0.26f * r, look.Shoes, 4);
        SKRect band = new(c.X - 0.02f * r, c.Y - 0.38f * r, c.X + 1.14f * r, c.Y + 0.16f * r);
        using (SKPaint glow = ArtStyle.Fill(look.Gear.WithAlpha(110)))
        {
            // The blur spreads beyond the band, and since the glass covers the middle, only a soft
            // halo remains visible.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            canvas.DrawRoundRect(band, 0.24f * r, 0.24f * r, glow);
        }
        using SKPath glass = new();
        glass.AddRoundRect(band, 0.24f * r, 0.24f * r);
        ArtStyle.FillShaded(canvas, glass, ArtStyle.Darken(look.Gear, 0.35f));
        canvas.Save();
        canvas.ClipPath(glass, SKClipOperation.Intersect, true);
        using SKPaint shine = ArtStyle.Stroke(new SKColor(255, 255, 255, 90), 0.16f * r);
        // The stroke starts and ends 0.1 r outside the band, so the clip gives the streak clean
        // ends at the glass edge.
        canvas.DrawLine(band.Left + 0.2f * r, band.Bottom + 0.1f * r, band.Left + 0.55f * r, band.Top - 0.1f * r, shine);
        canvas.Restore();
        // The visor is a little screen: Nero's eyes are drawn on it as glowing glyphs.
        SKPoint near = new(c.X + 0.4f * r, band.MidY);
        SKPoint far = new(c.X + 0.82f * r, band.MidY);
        // EyeGlyphs.Draw disposes this paint, so it must not be used or disposed afterwards.
        SKPaint eye = ArtStyle.Stroke(ArtStyle.Lighten(look.Gear, 0.55f), 4f);
        // The reduced radius fits the glyphs to the low band: the near half-size is about 0.11 r
        // in a screen 0.54 r high. An open face appears as two upright bars.
        EyeGlyphs.Draw(canvas, pose.Face, near, far, r * 0.85f, eye);
        ArtStyle.StrokeOutline(canvas, glass, 4);
    }

    /// <summary>A dome: the arc of a circle from <paramref name="from"/> to <paramref name="to"/> closed by its chord.</summary>
    private static SKPath Dome(float cx, float cy, float radius, float from, float to)
    {
        // A negative sweep carries the arc over the top, and Close adds the chord. The caller
        // disposes the path.
        SKPath dome = new();
        dome.AddArc(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), from, to - from);
        dome.Close();
        return dome;
    }
}
