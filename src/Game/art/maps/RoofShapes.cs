/*
 * Draws three rooftop props for the nearest strip of the night city, each standing on the line
 * ground and placed by x, with y growing downwards. The methods share no state, and sizes are
 * fixed in pixels; only the outline width o, and for the billboard the neon colour, come from the
 * caller. Within a prop the order of drawing is the layering: supports first, then the body that
 * hides their ends, then the details. RooftopsPainter calls them inside Wrapped and paints the
 * roof afterwards, over their feet.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Maps;

/// <summary>What stands on the roofs of the city: water towers, neon billboards, air-conditioning units.</summary>
internal static class RoofShapes
{
    public static void WaterTower(SKCanvas canvas, float x, float ground, float o)
    {
        SKColor wood = new(0x6E, 0x4A, 0x5A);
        using SKPaint leg = ArtStyle.Stroke(ArtStyle.Ink, 6);
        canvas.DrawLine(x - 40, ground, x - 34, ground - 90, leg);
        canvas.DrawLine(x + 40, ground, x + 34, ground - 90, leg);
        canvas.DrawLine(x - 38, ground - 20, x + 38, ground - 70, leg);
        using SKPath tank = new();
        // The walls run from 90 to 180 above the ground and the pointed roof peaks at 220. The
        // hoops at 120 and 155 span the full 100 pixels, which fits only along these straight
        // walls.
        tank.MoveTo(x - 50, ground - 90);
        tank.LineTo(x - 50, ground - 180);
        tank.LineTo(x, ground - 220);
        tank.LineTo(x + 50, ground - 180);
        tank.LineTo(x + 50, ground - 90);
        tank.Close();
        ArtStyle.DrawShape(canvas, tank, wood, o);
        using SKPaint hoop = ArtStyle.Stroke(ArtStyle.Darken(wood, 0.3f), 4);
        canvas.DrawLine(x - 50, ground - 120, x + 50, ground - 120, hoop);
        canvas.DrawLine(x - 50, ground - 155, x + 50, ground - 155, hoop);
    }

    public static void Billboard(SKCanvas canvas, float x, float ground, float o, SKColor neon)
    {
        using SKPaint post = ArtStyle.Stroke(ArtStyle.Ink, 7);
        canvas.DrawLine(x - 50, ground, x - 50, ground - 110, post);
        canvas.DrawLine(x + 50, ground, x + 50, ground - 110, post);
        // The board's lower edge is 100 above the ground while the posts reach 110, so drawing it
        // after them hides their top ends.
        SKRect board = new(x - 90, ground - 200, x + 90, ground - 100);
        ArtStyle.DrawRoundRect(canvas, board, 8, new SKColor(0x2A, 0x1E, 0x48), o);
        // A neon bolt and frame: glow first, then the bright tube.
        using SKPath bolt = new();
        bolt.MoveTo(x + 12, board.Top + 14);
        bolt.LineTo(x - 22, board.MidY + 6);
        bolt.LineTo(x + 2, board.MidY + 6);
        bolt.LineTo(x - 12, board.Bottom - 14);
        bolt.LineTo(x + 24, board.MidY - 8);
        bolt.LineTo(x, board.MidY - 8);
        bolt.Close();
        using SKPaint glow = ArtStyle.Stroke(neon.WithAlpha(90), 14);
        canvas.DrawPath(bolt, glow);
        // The 14-pixel glow spreads 7 pixels to each side of a frame set 8 pixels in, so it stays
        // on the board. Both glows are laid before either tube, so no glow dims a bright line.
        SKRect frame = SKRect.Inflate(board, -8, -8);
        canvas.DrawRoundRect(frame, 6, 6, glow);
        using SKPaint tube = ArtStyle.Stroke(ArtStyle.Lighten(neon, 0.35f), 4);
        canvas.DrawPath(bolt, tube);
        canvas.DrawRoundRect(frame, 6, 6, tube);
    }

    public static void AirUnits(SKCanvas canvas, float x, float ground, float o)
    {
        SKColor metal = new(0x6C, 0x6E, 0x92);
        for (int k = 0; k < 2; k++)
        {
            // Two units 76 wide at a pitch of 84 leave a gap of 8: they span x - 70 to x + 6 and x
            // + 14 to x + 90, the second 16 taller. With the pipe the group reaches x + 124, so it
            // is not centred on x.
            float ux = x - 70 + k * 84;
            SKRect unit = new(ux, ground - 70 - k * 16, ux + 76, ground + 4);
            ArtStyle.DrawRoundRect(canvas, unit, 6, metal, o);
            ArtStyle.DrawCircle(canvas, unit.MidX, unit.MidY, 24, ArtStyle.Darken(metal, 0.25f), o * 0.8f);
            using SKPaint blade = ArtStyle.Stroke(ArtStyle.Lighten(metal, 0.2f), 5);
            canvas.DrawLine(unit.MidX - 18, unit.MidY, unit.MidX + 18, unit.MidY, blade);
            canvas.DrawLine(unit.MidX, unit.MidY - 18, unit.MidX, unit.MidY + 18, blade);
        }
        using SKPaint pipe = ArtStyle.Stroke(ArtStyle.Ink, 5);
        canvas.DrawLine(x + 110, ground, x + 110, ground - 120, pipe);
        canvas.DrawLine(x + 96, ground - 120, x + 124, ground - 120, pipe);
    }
}
