/*
 * Draws the menu icons and button glyphs as vector shapes on a canvas that the caller supplies.
 * Coordinates are written for a 128-unit box: the public methods save the canvas, scale it by size
 * / 128, draw and restore, so the caller's transform comes back unchanged. UiArt asks for icons at
 * 128, a scale of 1, and for glyphs at 96, a scale of 0.75. Icons choose their own colours, while
 * Glyph paints one path from GlyphPath in ink and then white. No state is kept between calls.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Ui;

/// <summary>Small UI glyphs in a 128-pixel box, scaled: padlock, tick, cross, power bolt and the control icons.</summary>
internal static class UiIconPainter
{
    public static void Padlock(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        using SKPath shackle = new();
        shackle.AddRoundRect(new SKRect(32, 12, 96, 80), 32, 32);
        using SKPath hole = new();
        // The hole lies 14 units inside the shackle at the sides and top, which sets the thickness
        // of the steel. Both paths end at y = 80 and the body starts at y = 54, so the body must
        // be painted after the ring to hide its lower end.
        hole.AddRoundRect(new SKRect(46, 26, 82, 80), 18, 18);
        using SKPath ring = shackle.Op(hole, SKPathOp.Difference);
        ArtStyle.DrawShape(canvas, ring, ArtStyle.Steel);
        ArtStyle.DrawRoundRect(canvas, new SKRect(18, 54, 110, 118), 14, ArtStyle.Gold);
        using SKPath keyhole = new();
        keyhole.AddCircle(64, 80, 10);
        keyhole.AddRect(new SKRect(59, 82, 69, 102));
        using SKPaint ink = ArtStyle.Fill(ArtStyle.Ink);
        canvas.DrawPath(keyhole, ink);
        canvas.Restore();
    }

    public static void Tick(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        ArtStyle.DrawCircle(canvas, 64, 64, 56, ArtStyle.Good);
        using SKPath tick = new();
        tick.MoveTo(34, 66);
        tick.LineTo(56, 88);
        tick.LineTo(96, 44);
        using SKPaint under = ArtStyle.Stroke(ArtStyle.Ink, 22);
        // Ink goes first: 22 less 12 leaves a rim of 5 units on either side of the white.
        canvas.DrawPath(tick, under);
        using SKPaint over = ArtStyle.Stroke(ArtStyle.White, 12);
        canvas.DrawPath(tick, over);
        canvas.Restore();
    }

    public static void Cross(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        ArtStyle.DrawCircle(canvas, 64, 64, 56, ArtStyle.Danger);
        using SKPaint under = ArtStyle.Stroke(ArtStyle.Ink, 22);
        using SKPaint over = ArtStyle.Stroke(ArtStyle.White, 12);
        // The outer loop runs over the paints, not the lines, so both ink lines lie under both
        // white ones. Finishing one line at a time would run the second line's ink across the
        // first one's white.
        foreach (SKPaint p in new[] { under, over })
        {
            canvas.DrawLine(42, 42, 86, 86, p);
            canvas.DrawLine(86, 42, 42, 86, p);
        }
        canvas.Restore();
    }

    /// <summary>The lightning bolt that stands for one unit of power.</summary>
    public static void Power(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        using SKPath bolt = Items.CoinPainter.Polygon([new(74, 6), new(26, 72), new(58, 72), new(46, 122), new(102, 50), new(68, 50), new(86, 6)]);
        ArtStyle.DrawShape(canvas, bolt, ArtStyle.Warning);
        canvas.Restore();
    }

    /// <summary>A white glyph for a round button: pause, play, home, restart, back, sound, music, settings.</summary>
    public static void Glyph(SKCanvas canvas, float size, UiGlyph glyph)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        using SKPath p = GlyphPath(glyph);
        using SKPaint under = ArtStyle.Stroke(ArtStyle.Ink, 12);
        // The stroke is centred on the contour, so the fill that follows covers its inner half and
        // 6 units of ink stay outside, 4.5 px at size 96.
        canvas.DrawPath(p, under);
        using SKPaint fill = ArtStyle.Fill(ArtStyle.White);
        canvas.DrawPath(p, fill);
        canvas.Restore();
    }

    /// <summary>
    /// The path is new on each call and belongs to the caller, which disposes it. It must describe
    /// areas rather than bare lines, because Glyph fills it.
    /// </summary>
    private static SKPath GlyphPath(UiGlyph glyph)
    {
        SKPath p = new();
        switch (glyph)
        {
            case UiGlyph.Pause:
                p.AddRoundRect(new SKRect(34, 26, 56, 102), 6, 6);
                p.AddRoundRect(new SKRect(72, 26, 94, 102), 6, 6);
                break;
            case UiGlyph.Play:
                p.AddPoly([new(40, 24), new(104, 64), new(40, 104)], true);
                break;
            case UiGlyph.Home:
                p.AddPoly([new(64, 18), new(112, 62), new(98, 62), new(98, 108), new(74, 108), new(74, 80), new(54, 80), new(54, 108), new(30, 108), new(30, 62), new(16, 62)], true);
                break;
            case UiGlyph.Restart:
                // Starts at -60 degrees and sweeps 290, which leaves a gap of 70 degrees at the
                // top.
                p.AddArc(new SKRect(26, 26, 102, 102), -60, 290);
                using (SKPaint s = new() { Style = SKPaintStyle.Stroke, StrokeWidth = 16 })
                {
                    // Filling the open arc would close it with a chord, so its 16-unit stroke is
                    // turned into an area first.
                    SKPath ring = s.GetFillPath(p);
                    p.Dispose();
                    p = ring;
                }
                // The arrowhead sits over the arc's start, near (83, 31). It is added after the
                // conversion, or it would be stroked too.
                p.AddPoly([new(76, 6), new(110, 34), new(70, 48)], true);
                break;
            case UiGlyph.Back:
                p.AddPoly([new(16, 64), new(62, 20), new(62, 46), new(110, 46), new(110, 82), new(62, 82), new(62, 108)], true);
                break;
            case UiGlyph.Sound:
                p.AddPoly([new(18, 48), new(42, 48), new(70, 20), new(70, 108), new(42, 80), new(18, 80)], true);
                p.AddRoundRect(new SKRect(82, 44, 94, 84), 6, 6);
                p.AddRoundRect(new SKRect(100, 32, 112, 96), 6, 6);
                break;
            case UiGlyph.Music:
                p.AddCircle(38, 96, 18);
                p.AddCircle(92, 84, 18);
                // Each stem ends flush with the right edge of its note head: 38 + 18 = 56 and 92 +
                // 18 = 110.
                p.AddRect(new SKRect(44, 24, 56, 96));
                p.AddRect(new SKRect(98, 14, 110, 84));
                p.AddPoly([new(44, 24), new(110, 12), new(110, 34), new(44, 46)], true);
                break;
            case UiGlyph.ArrowLeft:
                p.AddPoly([new(82, 14), new(104, 34), new(68, 64), new(104, 94), new(82, 114), new(26, 64)], true);
                break;
            case UiGlyph.ArrowRight:
                p.AddPoly([new(46, 14), new(102, 64), new(46, 114), new(24, 94), new(60, 64), new(24, 34)], true);
                break;
            // Settings lands here, as would a value without a case of its own: a gear.
            default:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    SKMatrix m = SKMatrix.CreateRotation(a, 64, 64);
                    using SKPath tooth = new();
                    // The tooth reaches from 30 to 56 units above the centre, so it overlaps the
                    // disc of radius 40 and leaves 16 units standing out.
                    tooth.AddRoundRect(new SKRect(54, 8, 74, 34), 4, 4);
                    tooth.Transform(m);
                    p.AddPath(tooth);
                }
                p.AddCircle(64, 64, 40);
                using (SKPath hole = new())
                {
                    hole.AddCircle(64, 64, 16);
                    SKPath gear = Maps.LayerTools.Merge(p);
                    p = gear.Op(hole, SKPathOp.Difference) ?? gear;
                    // When the cut yields null, p is the gear itself, without a hole, and must
                    // stay alive for the caller.
                    if (!ReferenceEquals(p, gear))
                        gear.Dispose();
                }
                break;
        }
        return p;
    }
}
