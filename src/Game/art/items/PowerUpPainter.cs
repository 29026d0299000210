/*
 * Draws four icons as vector shapes on a SkiaSharp canvas. Each method saves the canvas, scales it
 * by size / 128 so that fixed coordinates can stay in a 128-unit box, paints from back to front
 * and restores it, which leaves the caller's transform unchanged. The icon's corner is therefore
 * wherever the caller's current origin lies. The methods share nothing but read-only colours.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Items.CoinPainter;

namespace DisasterDash.Game.Art.Items;

/// <summary>The four power-up icons (shield, medkit, double coin, magnet), each in a 128-pixel box, scaled.</summary>
internal static class PowerUpPainter
{
    public static readonly SKColor ShieldBlue = new(0x3A, 0x8D, 0xF2);
    public static readonly SKColor MedRed = new(0xE8, 0x3B, 0x4A);
    public static readonly SKColor MagnetRed = new(0xE5, 0x3A, 0x3A);

    public static void Shield(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        using SKPath shield = new();
        shield.MoveTo(64, 10);
        shield.CubicTo(82, 20, 100, 22, 114, 22);
        shield.CubicTo(114, 70, 100, 100, 64, 120);
        shield.CubicTo(28, 100, 14, 70, 14, 22);
        shield.CubicTo(28, 22, 46, 20, 64, 10);
        shield.Close();
        ArtStyle.FillShaded(canvas, shield, ShieldBlue);
        // Inner plate and a bright chevron.
        canvas.Save();
        // Scales about (64, 66) instead of the origin, so the same path gives a centred inset: x =
        // 14 lands on 64 + (14 - 64) * 0.66 = 31.
        canvas.Translate(64, 66);
        canvas.Scale(0.66f);
        canvas.Translate(-64, -66);
        using SKPaint inner = ArtStyle.Fill(ArtStyle.Lighten(ShieldBlue, 0.25f));
        canvas.DrawPath(shield, inner);
        canvas.Restore();
        using SKPath star = Star(64, 64, 26, 11, 5);
        ArtStyle.DrawShape(canvas, star, ArtStyle.White, 4);
        ArtStyle.StrokeOutline(canvas, shield);
        canvas.Restore();
    }

    public static void Medkit(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        using SKPath handle = new();
        handle.AddRoundRect(new SKRect(44, 14, 84, 40), 10, 10);
        using SKPath hole = new();
        // The hole reaches the handle's own bottom edge at y = 40, so the difference leaves an
        // arch. The case, drawn next from y = 32, covers its feet.
        hole.AddRoundRect(new SKRect(54, 22, 74, 40), 5, 5);
        using SKPath ring = handle.Op(hole, SKPathOp.Difference);
        ArtStyle.DrawShape(canvas, ring, ArtStyle.Steel);
        ArtStyle.DrawRoundRect(canvas, new SKRect(12, 32, 116, 112), 16, ArtStyle.White);
        using SKPath cross = new();
        cross.AddRoundRect(new SKRect(54, 44, 74, 100), 4, 4);
        cross.AddRoundRect(new SKRect(36, 62, 92, 82), 4, 4);
        using SKPath crossMerged = Maps.LayerTools.Merge(new SKPath(cross));
        ArtStyle.DrawShape(canvas, crossMerged, MedRed, 4);
        canvas.Restore();
    }

    public static void DoubleCoin(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        canvas.Save();
        canvas.Translate(30, 6);
        Coin(canvas, 84, 0);
        canvas.Restore();
        canvas.Save();
        canvas.Translate(8, 30);
        Coin(canvas, 84, 0);
        canvas.Restore();
        ArtText.Draw(canvas, "x2", 90, 118, 46, ArtStyle.White, 5);
        canvas.Restore();
    }

    public static void Magnet(SKCanvas canvas, float size)
    {
        canvas.Save();
        canvas.Scale(size / 128f);
        canvas.RotateDegrees(-30, 64, 64);
        using SKPath outer = new();
        outer.AddArc(new SKRect(18, 18, 110, 110), 180, 180);
        outer.LineTo(110, 96);
        outer.LineTo(82, 96);
        outer.LineTo(82, 64);
        // The negative sweep runs back over the top from (82, 64) to (46, 64), against the outer
        // arc. That leaves two arms 28 wide: 110 - 82 and 46 - 18.
        outer.ArcTo(new SKRect(46, 46, 82, 82), 0, -180, false);
        outer.LineTo(46, 96);
        outer.LineTo(18, 96);
        outer.Close();
        ArtStyle.FillShaded(canvas, outer, MagnetRed);
        using SKPaint tip = ArtStyle.Fill(ArtStyle.Steel);
        canvas.DrawRect(new SKRect(18, 78, 46, 96), tip);
        canvas.DrawRect(new SKRect(82, 78, 110, 96), tip);
        using SKPaint tipHi = ArtStyle.Fill(ArtStyle.Lighten(ArtStyle.Steel, 0.5f));
        canvas.DrawRect(new SKRect(22, 80, 30, 94), tipHi);
        canvas.DrawRect(new SKRect(86, 80, 94, 94), tipHi);
        // Stroked after the steel tips, which share the path's edges and would otherwise cover the
        // inner half of the outline.
        ArtStyle.StrokeOutline(canvas, outer);
        using SKPaint line = ArtStyle.OutlinePaint(4);
        canvas.DrawLine(18, 78, 46, 78, line);
        canvas.DrawLine(82, 78, 110, 78, line);
        canvas.Restore();
    }
}
