/*
 * Paints the night city map as a starry sky, two rows of lit buildings, a near roof with props,
 * and a repeating brick wall topped by coping. DrawStrip gives the two farther strips to Skyline
 * with different settings and the nearest to RoofProps, which takes its shapes from RoofShapes.
 * Fixed seeds make the stars and buildings repeat on each drawing, and random values are picked
 * before a Wrapped callback so that copies across a strip's edge agree. The ground is drawn in two
 * steps, body and fringe, and the coping stones of the fringe need no special end at a capped
 * side.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Maps.LayerTools;

namespace DisasterDash.Game.Art.Maps;

/// <summary>Rooftops: a night city under a big moon; lit windows, water towers, antennas and neon.</summary>
internal sealed class RooftopsPainter : MapPainter
{
    private static readonly SKColor Coping = new(0x9A, 0x9C, 0xB6);
    private static readonly SKColor Brick = new(0x8A, 0x44, 0x52);
    private static readonly SKColor WindowLight = new(0xFF, 0xD3, 0x6B);

    public override string Key => "rooftops";

    public override MapPalette Palette { get; } = new(
        SkyTop: new SKColor(0x0E, 0x11, 0x33),
        SkyBottom: new SKColor(0x45, 0x3F, 0x86),
        Far: new SKColor(0x2F, 0x31, 0x66),
        Mid: new SKColor(0x24, 0x25, 0x52),
        Near: new SKColor(0x33, 0x2E, 0x55),
        Surface: Coping,
        Soil: Brick,
        SoilDark: new SKColor(0x26, 0x16, 0x2E),
        Accent: new SKColor(0xFF, 0x4F, 0xA3),
        Water: new SKColor(0x3A, 0x6E, 0xD8));

    /// <summary>
    /// Has to match DrawStrip, whose default case draws the roof props for index 2 and for anything
    /// above it.
    /// </summary>
    public override int StripCount => 3;

    public override void DrawSky(SKCanvas canvas, int width, int height)
    {
        base.DrawSky(canvas, width, height);
        // The seed fixes the sky, and each star takes its values in the order x, y, alpha, radius;
        // an extra call in between would move the later stars.
        Random rng = new(601);
        using SKPaint star = ArtStyle.Fill(SKColors.White);
        for (int i = 0; i < 90; i++)
        {
            float x = rng.Range(0, width), y = rng.Range(0, height * 0.6f);
            // One paint is reused with a new alpha for each star. Next excludes its upper bound,
            // so alpha runs from 90 to 229.
            star.Color = SKColors.White.WithAlpha((byte)rng.Next(90, 230));
            canvas.DrawCircle(x, y, rng.Range(0.6f, 1.8f), star);
        }
        // Drawn after the stars so that the opaque disc covers those behind it. On a 384-high sky
        // the disc has radius 28.8, and both craters lie within about 17 pixels of its centre,
        // clear of the rim.
        SKPoint moon = new(width * 0.74f, height * 0.24f);
        using SKPaint glow = ArtStyle.RadialGradient(moon, height * 0.28f, new SKColor(0xC8, 0xD2, 0xFF, 0x80), new SKColor(0xC8, 0xD2, 0xFF, 0));
        canvas.DrawCircle(moon, height * 0.28f, glow);
        using SKPaint disc = ArtStyle.Fill(new SKColor(0xF4, 0xF1, 0xDE));
        canvas.DrawCircle(moon, height * 0.075f, disc);
        using SKPaint crater = ArtStyle.Fill(new SKColor(0xDD, 0xD8, 0xC4));
        canvas.DrawCircle(moon.X - height * 0.025f, moon.Y - height * 0.015f, height * 0.014f, crater);
        canvas.DrawCircle(moon.X + height * 0.028f, moon.Y + height * 0.02f, height * 0.01f, crater);
    }

    public override void DrawStrip(int index, SKCanvas canvas, int width, int height)
    {
        switch (index)
        {
            // The farther row has 16 narrow buildings with about 12% of windows lit, the nearer
            // one 10 wider buildings with about 35%. At height 720 their ground lines are at about
            // 403 and 461.
            case 0: Skyline(canvas, width, height, height * 0.56f, Palette.Far, 16, 701, 0.12f, 160, 330); break;
            case 1: Skyline(canvas, width, height, height * 0.64f, Palette.Mid, 10, 711, 0.35f, 150, 300); break;
            default: RoofProps(canvas, width, height); break;
        }
    }

    private static void Skyline(SKCanvas canvas, int width, int height, float ground, SKColor color, int count, int seed, float litShare, float minH, float maxH)
    {
        Random rng = new(seed);
        // Each building gets a slot and strays up to 15% of it to either side. Over 1440 pixels,
        // 16 buildings have slots of 90 and widths of 72 to 103.5, so some overlap and others
        // leave gaps.
        float step = width / (float)count;
        SKColor lit = ArtStyle.Mix(WindowLight, color, 0.3f);
        SKColor dark = ArtStyle.Lighten(color, 0.06f);
        for (int i = 0; i < count; i++)
        {
            float x = i * step + rng.Range(-step * 0.15f, step * 0.15f);
            float w = step * rng.Range(0.8f, 1.15f);
            float h = rng.Range(minH, maxH);
            int kind = rng.Next(4);
            // Only a seed is picked here; the callback builds a new generator from it, so a
            // building that crosses the strip's edge shows the same lit windows in each copy. It
            // also keeps the number of windows from affecting the next building's values.
            int windowSeed = rng.Next();
            Wrapped(canvas, width, () =>
            {
                using SKPath b = IndustryShapes.Block(x, ground, w, h);
                // Kind 0 adds a roof box 40 high that sinks 2 pixels into the block, so no gap
                // shows between them. Kind 1 gets a mast with a beacon, and kinds 2 and 3 stay
                // plain.
                if (kind == 0)
                    b.AddRect(new SKRect(x + w * 0.3f, ground - h - 40, x + w * 0.7f, ground - h + 2));
                if (kind == 1)
                {
                    using SKPaint mast = ArtStyle.Stroke(color, 4);
                    canvas.DrawLine(x + w * 0.5f, ground - h, x + w * 0.5f, ground - h - 70, mast);
                    using SKPaint beacon = ArtStyle.Fill(ArtStyle.Danger);
                    canvas.DrawCircle(x + w * 0.5f, ground - h - 72, 4, beacon);
                }
                Flat(canvas, b, color);
                Random wr = new(windowSeed);
                int cols = Math.Max(2, (int)(w / 26));
                // Rounding down keeps the grid inside the wall. For w = 90 and h = 200 this gives
                // 3 columns and 5 rows; the grid starts 16 below the roof and takes 170, ending 14
                // above the ground. The minimum of 2 rows does not come into play at the heights
                // used here, from 150 up.
                int rows = Math.Max(2, (int)((h - 20) / 34));
                bool[] on = new bool[cols * rows];
                // The states are stored row by row, so the lookup below must use r * cols + c with
                // this same cols.
                for (int k = 0; k < on.Length; k++)
                    on[k] = wr.NextDouble() < litShare;
                IndustryShapes.Windows(canvas, new SKRect(x + 8, ground - h + 16, x + w - 8, ground - h + 16 + rows * 34), cols, rows, lit, dark, (c, r) => on[r * cols + c]);
            });
        }
        using SKPaint fill = ArtStyle.Fill(color);
        // Continues the buildings' colour from their ground line to past the bottom, so the row
        // reads as one silhouette. The 30 pixels beyond each side keep the rectangle's ends out of
        // the strip.
        canvas.DrawRect(-30, ground, width + 60, height - ground + 10, fill);
    }

    private void RoofProps(SKCanvas canvas, int width, int height)
    {
        float ground = height * 0.7f;
        float o = ArtStyle.SceneryOutline;
        float[] xs = Spread(6, width, 0.5f, 721);
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i];
            // The kinds take turns, so six places give two of each prop.
            int kind = i % 3;
            Wrapped(canvas, width, () =>
            {
                switch (kind)
                {
                    case 0: RoofShapes.WaterTower(canvas, x, ground, o); break;
                    case 1: RoofShapes.Billboard(canvas, x, ground, o, Palette.Accent); break;
                    default: RoofShapes.AirUnits(canvas, x, ground, o); break;
                }
            });
        }
        using SKPath roof = new();
        // Painted after the props to hide what reaches below the roof line, such as the 4 pixels
        // of the air units. Only the top edge is outlined, and it runs past both sides so that no
        // line end shows where strips join.
        roof.AddRect(new SKRect(-30, ground, width + 30, height + 10));
        ArtStyle.FillShaded(canvas, roof, ArtStyle.Darken(Palette.Near, 0.2f));
        using SKPaint edge = ArtStyle.OutlinePaint(o);
        canvas.DrawLine(-30, ground, width + 30, ground, edge);
    }

    public override void DrawGroundBody(SKCanvas canvas, float period, float surfaceY, float height)
    {
        using SKPaint brick = ArtStyle.Fill(Brick);
        canvas.DrawRect(0, surfaceY - 2, period, height, brick);
        using SKPaint mortar = ArtStyle.Fill(ArtStyle.Darken(Brick, 0.3f));
        using SKPaint hi = ArtStyle.Fill(ArtStyle.Lighten(Brick, 0.12f));
        const float course = 22f, length = 64f;
        int row = 0;
        // Odd courses shift by 32, half a brick. The bond joins at the seam only if period is a
        // multiple of 64.
        for (float y = surfaceY + 22; y < height; y += course, row++)
        {
            canvas.DrawRect(-4, y, period + 8, 3, mortar);
            canvas.DrawRect(-4, y + 3, period + 8, 2, hi);
            float offset = row % 2 == 0 ? 0 : length / 2;
            for (float x = offset; x < period + length; x += length)
                canvas.DrawRect(x - 1.5f, y, 3, course, mortar);
        }
        // One lit window a period, with a sill.
        SKRect window = new(period * 0.25f + 6, surfaceY + 80, period * 0.25f + 70, surfaceY + 160);
        ArtStyle.DrawRoundRect(canvas, window, 4, WindowLight, 4);
        using SKPaint bar = ArtStyle.Stroke(ArtStyle.Ink, 4);
        canvas.DrawLine(window.MidX, window.Top, window.MidX, window.Bottom, bar);
        canvas.DrawLine(window.Left, window.MidY, window.Right, window.MidY, bar);
        using SKPath coping = new();
        // The coping and the dark band below it come last, over the bricks: the coping ends at
        // surfaceY + 20 and the band covers 20 to 26, hiding the first mortar line at 22.
        coping.AddRect(new SKRect(-4, surfaceY - 2, period + 4, surfaceY + 20));
        ArtStyle.FillShaded(canvas, coping, Coping);
        using SKPaint under = ArtStyle.Fill(ArtStyle.Darken(Brick, 0.45f));
        canvas.DrawRect(-4, surfaceY + 20, period + 8, 6, under);
    }

    public override void DrawGroundFringe(SKCanvas canvas, float period, float surfaceY)
    {
        // Coping stones proud of the walk line, four a period, with small joints.
        using SKPath stones = new();
        // Each stone gives up 1.5 pixels at both ends, which makes joints of 3, including the one
        // shared by two periods. With a period of 256 the first stone runs from 1.5 to 62.5 and
        // the last ends at 254.5.
        for (int i = 0; i < 4; i++)
            stones.AddRoundRect(new SKRect(i * period / 4 + 1.5f, surfaceY - 12, (i + 1) * period / 4 - 1.5f, surfaceY + 4), 5, 5);
        ArtStyle.DrawShape(canvas, stones, ArtStyle.Lighten(Coping, 0.08f), 4);
    }

    // Coping stones run to the very edge and overhang the wall, as coping does.
    public override float FringeCapInset => 0f;

    /// <summary>
    /// Left empty on purpose of the zero inset above: the stones already reach the edge, and the
    /// inherited version would draw a drooping lip over them.
    /// </summary>
    public override void DrawFringeEnd(SKCanvas canvas, float x, float surfaceY, bool leftSide)
    {
    }
}
