/*
 * Paints the advert pieces on a canvas supplied by the caller, with ArtStyle's paints and shapes
 * and ArtText's lettering. The methods share no state, so their order is free; AdArt calls them to
 * make its sprites. Each takes the size of its picture and assumes the origin at the top-left.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Ads;

/// <summary>Draws the advert pieces: badge, trophy, countdown ring and disc.</summary>
internal static class AdPainter
{
    public static void Badge(SKCanvas canvas, int width, int height)
    {
        ArtStyle.DrawRoundRect(canvas, new SKRect(6, 6, width - 6, height - 10), 22, ArtStyle.Gold);
        ArtText.Draw(canvas, "AD", width / 2f, height * 0.68f, height * 0.5f, ArtStyle.White);
    }

    public static void Trophy(SKCanvas canvas, float size)
    {
        canvas.Save();
        // Coordinates below are in a 160-unit square; outlines scale with it too.
        canvas.Scale(size / 160f);
        using SKPath handles = new();
        handles.AddCircle(40, 58, 22);
        handles.AddCircle(120, 58, 22);
        using SKPath holes = new();
        holes.AddCircle(40, 58, 11);
        holes.AddCircle(120, 58, 11);
        using SKPath ring = handles.Op(holes, SKPathOp.Difference);
        // Drawn before the cup, which then covers the handles' inner parts.
        ArtStyle.DrawShape(canvas, ring, ArtStyle.Gold);
        using SKPath cup = new();
        cup.MoveTo(36, 24);
        cup.LineTo(124, 24);
        cup.CubicTo(124, 80, 104, 100, 80, 104);
        cup.CubicTo(56, 100, 36, 80, 36, 24);
        cup.Close();
        ArtStyle.DrawShape(canvas, cup, ArtStyle.Gold);
        ArtStyle.DrawRoundRect(canvas, new SKRect(70, 100, 90, 124), 4, ArtStyle.OrangeDeep);
        ArtStyle.DrawRoundRect(canvas, new SKRect(44, 122, 116, 146), 8, ArtStyle.PurpleDeep);
        using SKPaint shine = ArtStyle.Stroke(ArtStyle.Lighten(ArtStyle.Gold, 0.6f), 7);
        canvas.DrawLine(56, 36, 60, 72, shine);
        canvas.Restore();
    }

    public static void Ring(SKCanvas canvas, float size)
    {
        using SKPaint ring = ArtStyle.Stroke(ArtStyle.White, size * 0.1f);
        // The stroke straddles the radius, so the outer edge is at 0.42 + 0.05 = 0.47 of the size:
        // 90.24 of 96 pixels at size 192.
        canvas.DrawCircle(size / 2f, size / 2f, size * 0.42f, ring);
    }

    public static void Disc(SKCanvas canvas, float size)
    {
        using SKPaint disc = ArtStyle.Fill(new SKColor(0x14, 0x10, 0x30, 0xC8));
        // Reaches slightly past the ring's outer edge, 0.48 against 0.47 of an equal size.
        canvas.DrawCircle(size / 2f, size / 2f, size * 0.48f, disc);
    }
}
