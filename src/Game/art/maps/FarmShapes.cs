/*
 * Draws farm scenery straight onto the caller's canvas, each shape measured in pixels from x and a
 * ground line groundY, with y growing downwards. Later shapes cover earlier ones, so the drawing
 * order inside a method matters. The methods keep no state between calls and release the paths and
 * paints they create.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Maps.LayerTools;

namespace DisasterDash.Game.Art.Maps;

/// <summary>The buildings and crops of the farm: windmill, barn and silo, hay bales, sunflowers.</summary>
internal static class FarmShapes
{
    public static readonly SKColor Barn = new(0xD6, 0x45, 0x38);
    private static readonly SKColor Straw = new(0xF2, 0xCB, 0x4E);

    public static void Windmill(SKCanvas canvas, float x, float groundY, SKColor color)
    {
        using SKPaint p = ArtStyle.Fill(color);
        using SKPath tower = new();
        tower.MoveTo(x - 26, groundY + 10);
        tower.LineTo(x - 12, groundY - 130);
        tower.LineTo(x + 12, groundY - 130);
        tower.LineTo(x + 26, groundY + 10);
        tower.Close();
        canvas.DrawPath(tower, p);
        float hubY = groundY - 130;
        for (int i = 0; i < 4; i++)
        {
            // Each sail turns from the unrotated canvas, to 20, 110, 200 and 290 degrees about the
            // hub; without the save and restore the angles would add up.
            canvas.Save();
            canvas.RotateDegrees(20 + i * 90, x, hubY);
            canvas.DrawRect(x - 7, hubY - 92, 14, 86, p);
            canvas.Restore();
        }
        // The sails begin 6 px from the hub's centre, and this disc closes the gap between them.
        canvas.DrawCircle(x, hubY, 9, p);
    }

    public static void BarnAndSilo(SKCanvas canvas, float x, float groundY, float barnW)
    {
        float o = ArtStyle.SceneryOutline * 0.7f;
        using SKPath silo = new();
        // The corner radius of 27 is half the silo's 54 px width, which rounds its top into a
        // dome. It stands 4 px right of the barn wall, so the pair reaches x + barnW / 2 + 58 and
        // is not centred on x.
        silo.AddRoundRect(new SKRect(x + barnW / 2 + 4, groundY - 200, x + barnW / 2 + 58, groundY + 20), 27, 27);
        ArtStyle.DrawShape(canvas, silo, new SKColor(0xC9, 0xCF, 0xD9), o);
        using SKPath barn = new();
        float left = x - barnW / 2, right = x + barnW / 2;
        barn.MoveTo(left, groundY + 20);
        barn.LineTo(left, groundY - 90);
        barn.LineTo(left + barnW * 0.2f, groundY - 130);
        barn.LineTo(x, groundY - 150);
        barn.LineTo(right - barnW * 0.2f, groundY - 130);
        barn.LineTo(right, groundY - 90);
        barn.LineTo(right, groundY + 20);
        barn.Close();
        ArtStyle.DrawShape(canvas, barn, Barn, o);
        // Door and loft window keep their size whatever barnW is, so barnW has to stay above the
        // door's 60 px.
        SKRect door = new(x - 30, groundY - 70, x + 30, groundY + 4);
        using SKPaint white = ArtStyle.Stroke(ArtStyle.Cream, 6);
        canvas.DrawRect(door, white);
        canvas.DrawLine(door.Left, door.Top, door.Right, door.Bottom, white);
        canvas.DrawLine(door.Right, door.Top, door.Left, door.Bottom, white);
        canvas.DrawRect(new SKRect(x - 14, groundY - 118, x + 14, groundY - 92), white);
    }

    public static void HayBale(SKCanvas canvas, float x, float groundY)
    {
        using SKPath bale = new();
        bale.AddRoundRect(new SKRect(x - 48, groundY - 64, x + 48, groundY), 14, 14);
        ArtStyle.DrawShape(canvas, bale, Straw, ArtStyle.SceneryOutline);
        using SKPaint band = ArtStyle.Stroke(ArtStyle.Shade(Straw), 4);
        canvas.DrawLine(x - 20, groundY - 62, x - 20, groundY - 2, band);
        canvas.DrawLine(x + 20, groundY - 62, x + 20, groundY - 2, band);
    }

    public static void Sunflower(SKCanvas canvas, float x, float groundY, float height)
    {
        using SKPaint stem = ArtStyle.Stroke(new SKColor(0x3E, 0x8E, 0x2E), 6);
        canvas.DrawLine(x, groundY, x, groundY - height, stem);
        float cy = groundY - height;
        using SKPath petals = new();
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            // Neighbouring centres lie about 8 px apart, half the petals' 16 px diameter, so the
            // circles overlap into a closed ring.
            petals.AddCircle(x + MathF.Cos(a) * 13, cy + MathF.Sin(a) * 13, 8);
        }
        using SKPath merged = Merge(new SKPath(petals));
        // Merge takes ownership of its argument, hence the copy of petals. With one united contour
        // the outline runs round the flower head, not through each petal; the disc drawn next
        // fills the ring's middle.
        ArtStyle.DrawShape(canvas, merged, ArtStyle.Gold, 2.5f);
        ArtStyle.DrawCircle(canvas, x, cy, 9, new SKColor(0x7A, 0x4A, 0x22), 2.5f);
    }
}
