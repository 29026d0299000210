/*
 * Paints the stretchable menu surfaces, back to front, straight onto the caller's canvas at its
 * full pixel size. Panel and Button share one build: a dark rounded shape, a face that stops short
 * of its bottom so that a lip shows, decoration, and an outline around both. BarBack and BarFill
 * are a pair drawn at equal size and laid over each other. UiArt slices most of these sprites, so
 * corners, lip and header have to stay within the borders it sets there.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Ui;

/// <summary>Panels, popups, buttons and the progress bar: rounded, outlined, with a darker lip underneath.</summary>
internal static class UiPainter
{
    public const float Radius = 28f;
    /// <summary>
    /// UiArt also adds this to one inset of its sliced panels, 40 + 10 = 50, so a change here moves
    /// that slice line as well.
    /// </summary>
    public const float Lip = 10f;

    /// <summary>A rounded panel filling the canvas less a margin, with an inner bevel line.</summary>
    public static void Panel(SKCanvas canvas, int w, int h, SKColor fill, SKColor? header, float headerHeight)
    {
        const float m = 4f;
        SKRect outer = new(m, m, w - m, h - m);
        using SKPaint lip = ArtStyle.Fill(ArtStyle.Shade(fill));
        using SKPaint body = ArtStyle.Fill(fill);
        canvas.DrawRoundRect(outer, Radius, Radius, lip);
        // For a height of 160 the outer shape spans 4 to 156 and the face 4 to 146, leaving 10 px
        // of lip.
        SKRect face = new(outer.Left, outer.Top, outer.Right, outer.Bottom - Lip);
        canvas.DrawRoundRect(face, Radius, Radius, body);
        if (header is SKColor hc)
        {
            canvas.Save();
            using SKPath clip = new();
            clip.AddRoundRect(face, Radius, Radius);
            // The header is made of plain rectangles, so the clip gives them the face's rounded
            // corners. It has to be restored before the outline, which runs outside the face.
            canvas.ClipPath(clip, SKClipOperation.Intersect, true);
            using SKPaint hp = ArtStyle.Fill(hc);
            canvas.DrawRect(new SKRect(0, 0, w, m + headerHeight), hp);
            using SKPaint hh = ArtStyle.Fill(ArtStyle.Highlight(hc));
            canvas.DrawRect(new SKRect(0, 0, w, m + 12), hh);
            using SKPaint edge = ArtStyle.Fill(ArtStyle.Shade(hc));
            // With a header height of 64 the band ends at y = 68 and this edge takes its last 6
            // px, inside the popup's top inset of 84.
            canvas.DrawRect(new SKRect(0, m + headerHeight - 6, w, m + headerHeight), edge);
            canvas.Restore();
        }
        using SKPaint bevel = ArtStyle.Stroke(ArtStyle.Lighten(fill, 0.5f).WithAlpha(160), 3);
        // Shrinking the radius by the same 9 px as the rectangle keeps the bevel parallel to the
        // corners.
        canvas.DrawRoundRect(SKRect.Inflate(face, -9, -9), Radius - 9, Radius - 9, bevel);
        using SKPaint outline = ArtStyle.OutlinePaint();
        canvas.DrawRoundRect(outer, Radius, Radius, outline);
    }

    /// <summary>A button face; pressed sinks onto its lip, disabled is grey.</summary>
    public static void Button(SKCanvas canvas, int w, int h, SKColor color, bool pressed, bool disabled, bool round)
    {
        // Replaced before the paints are made, because lip and gradient derive from this colour.
        if (disabled)
            color = ArtStyle.Disabled;
        const float m = 4f;
        // Pressing lowers the top by 7 px and leaves 3 px of lip. At height 100 the face moves
        // from 4..86 to 11..93 and stays 82 px high.
        float sink = pressed ? Lip - 3 : 0;
        SKRect outer = new(m, m + sink, w - m, h - m);
        // Half the width makes the round button close to a circle: 52 px at a width of 112.
        float corner = round ? outer.Width / 2 : Radius * 0.8f;
        using SKPaint lip = ArtStyle.Fill(ArtStyle.Darken(color, 0.35f));
        canvas.DrawRoundRect(outer, corner, corner, lip);
        SKRect face = new(outer.Left, outer.Top, outer.Right, outer.Bottom - (Lip - sink));
        using SKPath facePath = new();
        facePath.AddRoundRect(face, corner, corner);
        using SKPaint body = ArtStyle.VerticalGradient(face.Top, face.Bottom, ArtStyle.Lighten(color, 0.12f), ArtStyle.Darken(color, 0.06f));
        canvas.DrawPath(facePath, body);
        // Gloss across the top half, smaller when pressed.
        if (!disabled)
        {
            float inset = round ? face.Width * 0.22f : 12;
            // On an 82 px face the gloss is 32.8 - 7 = 25.8 px high, or 17.6 px when pressed.
            SKRect gloss = new(face.Left + inset, face.Top + 7, face.Right - inset, face.Top + face.Height * (pressed ? 0.3f : 0.4f));
            using SKPaint g = ArtStyle.Fill(ArtStyle.White.WithAlpha(pressed ? (byte)50 : (byte)90));
            canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, g);
        }
        using SKPaint outline = ArtStyle.OutlinePaint();
        canvas.DrawRoundRect(outer, corner, corner, outline);
    }

    /// <summary>The empty track of a progress bar.</summary>
    public static void BarBack(SKCanvas canvas, int w, int h)
    {
        SKRect r = new(3, 3, w - 3, h - 3);
        using SKPaint back = ArtStyle.Fill(ArtStyle.Darken(ArtStyle.Purple, 0.45f));
        canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, back);
        using SKPaint inner = ArtStyle.Fill(ArtStyle.Darken(ArtStyle.Purple, 0.6f));
        // Shades the upper half only. At 96 by 48 it is 17 px high and the radius is 8.5, so its
        // ends are fully round.
        canvas.DrawRoundRect(new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.MidY), (r.Height - 8) / 4, (r.Height - 8) / 4, inner);
        using SKPaint outline = ArtStyle.OutlinePaint(4);
        canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, outline);
    }

    /// <summary>The fill of a progress bar, near-white so that the game can tint it; inset to sit inside the track.</summary>
    public static void BarFill(SKCanvas canvas, int w, int h)
    {
        // The track starts at 3 px and the fill at 7, so 4 px of track stay visible all around a
        // full bar.
        SKRect r = new(7, 7, w - 7, h - 7);
        using SKPaint fill = ArtStyle.VerticalGradient(r.Top, r.Bottom, ArtStyle.White, new SKColor(0xD4, 0xD8, 0xE4));
        canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, fill);
        using SKPaint gloss = ArtStyle.Fill(ArtStyle.White);
        canvas.DrawRoundRect(new SKRect(r.Left + 6, r.Top + 3, r.Right - 6, r.Top + r.Height * 0.35f), 3, 3, gloss);
    }
}
