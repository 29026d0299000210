/*
 * Paints the factory map: a gradient sky with a sun, three scenery strips from far to near, a
 * repeating ground tile and its fringe. DrawStrip picks a private painter by index; each one
 * places its buildings with Spread, draws them through Wrapped with the strip's width, and fills
 * everything below its ground line. Building outlines come from IndustryShapes, colours and
 * strokes from ArtStyle. Local random generators have fixed seeds, so the order in which values
 * are drawn from them is part of the look.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Maps.LayerTools;

namespace DisasterDash.Game.Art.Maps;

/// <summary>Factory: a warm smoggy sky over saw-tooth halls, chimneys, cooling towers, tanks and pipes.</summary>
internal sealed class FactoryPainter : MapPainter
{
    /// <summary>
    /// Also the palette's Surface, and used for the riser, lower pipe, streaks and lip, so a change
    /// here shows in all of them.
    /// </summary>
    private static readonly SKColor Rust = new(0xC8, 0x64, 0x2B);
    private static readonly SKColor Steel = new(0x7A, 0x82, 0x96);
    private static readonly SKColor Lamp = new(0xFF, 0xD8, 0x6B);

    public override string Key => "factory";

    public override MapPalette Palette { get; } = new(
        SkyTop: new SKColor(0x58, 0x6A, 0x8E),
        SkyBottom: new SKColor(0xF7, 0xC4, 0x8A),
        Far: new SKColor(0xA7, 0x9C, 0xA6),
        Mid: new SKColor(0x75, 0x74, 0x8A),
        Near: new SKColor(0x55, 0x5B, 0x72),
        Surface: Rust,
        Soil: Steel,
        SoilDark: new SKColor(0x32, 0x36, 0x4A),
        Accent: new SKColor(0xFF, 0xC6, 0x29),
        Water: new SKColor(0x3F, 0xA3, 0x8E));

    /// <summary>
    /// Must agree with DrawStrip, which handles 0 and 1 by case and leaves 2 to the default.
    /// Raising this alone would send index 3 to Pipework again.
    /// </summary>
    public override int StripCount => 3;

    public override void DrawSky(SKCanvas canvas, int width, int height)
    {
        using SKPaint sky = ArtStyle.VerticalGradient(0, height,
            [Palette.SkyTop, new SKColor(0xC9, 0x8F, 0x8C), Palette.SkyBottom], [0f, 0.55f, 1f]);
        canvas.DrawRect(0, 0, width, height, sky);
        SKPoint sun = new(width * 0.3f, height * 0.5f);
        using SKPaint glow = ArtStyle.RadialGradient(sun, height * 0.3f, new SKColor(0xFF, 0xE2, 0xA8, 0xB0), new SKColor(0xFF, 0xE2, 0xA8, 0));
        // The circle's radius equals the gradient's, where the colour has the same RGB at alpha 0,
        // so the glow fades out without a rim.
        canvas.DrawCircle(sun, height * 0.3f, glow);
        using SKPaint disc = ArtStyle.Fill(new SKColor(0xFF, 0xE9, 0xC0, 0xE0));
        canvas.DrawCircle(sun, height * 0.07f, disc);
    }

    public override void DrawStrip(int index, SKCanvas canvas, int width, int height)
    {
        switch (index)
        {
            case 0: FarSkyline(canvas, width, height); break;
            case 1: Halls(canvas, width, height); break;
            default: Pipework(canvas, width, height); break;
        }
    }

    private void FarSkyline(SKCanvas canvas, int width, int height)
    {
        // Ground lines step down from strip to strip, at 0.58, 0.64 and 0.70 of the height, so a
        // nearer strip leaves the tops behind it in view.
        float ground = height * 0.58f;
        // One generator feeds both loops below, so an added or reordered draw changes the
        // buildings that follow.
        Random rng = new(101);
        SKColor smoke = ArtStyle.Mix(Palette.SkyBottom, SKColors.White, 0.35f).WithAlpha(105);
        using SKPaint smokePaint = ArtStyle.Fill(smoke);
        using SKPaint far = ArtStyle.Fill(Palette.Far);
        foreach (float x in Spread(6, width, 0.5f, 102))
        {
            // Sizes are drawn outside the callback, so they stay the same however many times
            // Wrapped runs it.
            float h = rng.Range(200, 300);
            float w = rng.Range(22, 34);
            Wrapped(canvas, width, () =>
            {
                // Puffs drift right and swell as they rise: the first is 10 right of the chimney
                // and 20 above its top with radius 16, the last 114 right and 108 above with
                // radius 44. The chimney is painted afterwards, in front of them.
                for (int k = 0; k < 5; k++)
                    canvas.DrawCircle(x + k * 26 + 10, ground - h - 20 - k * 22, 16 + k * 7, smokePaint);
                using SKPath c = IndustryShapes.Chimney(x, ground, w, h);
                canvas.DrawPath(c, far);
            });
        }
        foreach (float x in Spread(7, width, 0.6f, 103))
        {
            float h = rng.Range(60, 140);
            float w = rng.Range(120, 220);
            bool saw = rng.Next(2) == 0;
            Wrapped(canvas, width, () =>
            {
                using SKPath b = saw ? IndustryShapes.SawtoothHall(x - w / 2, ground, w, h, 4) : IndustryShapes.Block(x - w / 2, ground, w, h);
                canvas.DrawPath(b, far);
            });
        }
        using SKPaint baseFill = ArtStyle.Fill(Palette.Far);
        // Uses the skyline's own colour, so buildings and ground merge into one silhouette. It
        // reaches 30 past both sides and 10 past the bottom to leave no bare edge.
        canvas.DrawRect(-30, ground, width + 60, height - ground + 10, baseFill);
    }

    private void Halls(SKCanvas canvas, int width, int height)
    {
        float ground = height * 0.64f;
        SKColor windowOn = ArtStyle.Mix(Lamp, Palette.Mid, 0.2f);
        SKColor windowOff = ArtStyle.Darken(Palette.Mid, 0.12f);
        float[] xs = Spread(4, width, 0.3f, 201);
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i];
            // Kind 0 adds a cooling tower beside a hall 130 high; kind 1 has no tower and a hall
            // 160 high, so neighbours differ.
            int kind = i % 2;
            Wrapped(canvas, width, () =>
            {
                if (kind == 0)
                {
                    using SKPath tower = IndustryShapes.CoolingTower(x + 110, ground, 170, 240);
                    ArtStyle.FillShaded(canvas, tower, ArtStyle.Lighten(Palette.Mid, 0.1f));
                }
                using SKPath chimney = IndustryShapes.Chimney(x - 120, ground, 36, 300);
                ArtStyle.FillShaded(canvas, chimney, Palette.Mid);
                using SKPaint band = ArtStyle.Fill(ArtStyle.Mix(ArtStyle.Danger, Palette.Mid, 0.35f));
                // Both bands are centred on the chimney at x - 120 (134 - 28 / 2 and 133 - 26 /
                // 2), so they must move with it.
                canvas.DrawRect(x - 134, ground - 290, 28, 16, band);
                canvas.DrawRect(x - 133, ground - 250, 26, 12, band);
                using SKPath hall = IndustryShapes.SawtoothHall(x - 170, ground, 260, 130 + kind * 30, 5);
                ArtStyle.FillShaded(canvas, hall, Palette.Mid);
                // The top of the window area rises with the hall by kind * 30. For kind 0 the test
                // fails at c = 0 and 4 when r = 0, and at c = 1 and 5 when r = 1, so the
                // exceptions run diagonally; adding kind shifts the pattern between halls.
                IndustryShapes.Windows(canvas, new SKRect(x - 155, ground - 110 - kind * 30, x + 75, ground - 30), 6, 2, windowOn, windowOff, (c, r) => (c * 3 + r + kind) % 4 != 0);
            });
        }
        using SKPaint baseFill = ArtStyle.Fill(ArtStyle.Darken(Palette.Mid, 0.1f));
        canvas.DrawRect(-30, ground, width + 60, height - ground + 10, baseFill);
    }

    private void Pipework(SKCanvas canvas, int width, int height)
    {
        float ground = height * 0.70f;
        float[] xs = Spread(5, width, 0.4f, 301);
        Random rng = new(302);
        foreach (float x in xs)
        {
            float h = rng.Range(150, 210);
            float w = rng.Range(110, 150);
            bool striped = rng.Next(2) == 0;
            Wrapped(canvas, width, () =>
            {
                using SKPath tank = IndustryShapes.Tank(x, ground, w, h);
                ArtStyle.FillShaded(canvas, tank, Palette.Near);
                if (striped)
                    IndustryShapes.HazardStripes(canvas, new SKRect(x - w / 2, ground - h * 0.45f, x + w / 2, ground - h * 0.45f + 22), 14, Palette.Accent, ArtStyle.Ink);
                // Outlined after the stripes, which span the full width w, so the tank's edge
                // stays on top of them.
                ArtStyle.StrokeOutline(canvas, tank, ArtStyle.SceneryOutline);
                // A riser pipe into the main line.
                using SKPath riser = new();
                // Starts 4 units inside the tank's right side and ends on the upper pipe's centre
                // line, ground - 60. That pipe is painted later and hides the open end.
                riser.AddRect(new SKRect(x + w / 2 - 4, ground - h * 0.7f, x + w / 2 + 16, ground - 60));
                ArtStyle.DrawShape(canvas, riser, Rust, ArtStyle.SceneryOutline);
            });
        }
        // Two long pipes running the full width, with flanges at a spacing that divides the width.
        float[] pipeY = [ground - 60, ground - 22];
        // Radii, heights and colours are parallel arrays indexed by p, upper pipe first.
        float[] pipeR = [16, 11];
        SKColor[] pipeColor = [Steel, Rust];
        for (int p = 0; p < 2; p++)
        {
            using SKPath pipe = new();
            pipe.AddRect(new SKRect(-30, pipeY[p] - pipeR[p], width + 30, pipeY[p] + pipeR[p]));
            ArtStyle.FillShaded(canvas, pipe, pipeColor[p]);
            using SKPaint line = ArtStyle.OutlinePaint(ArtStyle.SceneryOutline);
            canvas.DrawLine(-30, pipeY[p] - pipeR[p], width + 30, pipeY[p] - pipeR[p], line);
            canvas.DrawLine(-30, pipeY[p] + pipeR[p], width + 30, pipeY[p] + pipeR[p], line);
            const int flanges = 12;
            for (int f = 0; f < flanges; f++)
            {
                // For a width of 1200 the spacing is 100: upper flanges start at 50 and lower ones
                // at 100, half a step apart. The last lower flange then sits exactly on x = width,
                // which is why flanges go through Wrapped too.
                float fx = (f + 0.5f + p * 0.5f) * width / flanges;
                Wrapped(canvas, width, () => ArtStyle.DrawRoundRect(canvas, new SKRect(fx - 7, pipeY[p] - pipeR[p] - 6, fx + 7, pipeY[p] + pipeR[p] + 6), 3, ArtStyle.Darken(pipeColor[p], 0.1f), ArtStyle.SceneryOutline));
            }
        }
        using SKPaint baseFill = ArtStyle.Fill(ArtStyle.Darken(Palette.Near, 0.15f));
        canvas.DrawRect(-30, ground, width + 60, height - ground + 10, baseFill);
        using SKPaint edge = ArtStyle.OutlinePaint(ArtStyle.SceneryOutline);
        canvas.DrawLine(-30, ground, width + 30, ground, edge);
    }

    public override void DrawGroundBody(SKCanvas canvas, float period, float surfaceY, float height)
    {
        using SKPaint steel = ArtStyle.Fill(Steel);
        canvas.DrawRect(0, surfaceY, period, height, steel);
        // Two riveted plates a period, with a bright top edge and a dark seam.
        using SKPaint seam = ArtStyle.Fill(ArtStyle.Shade(Steel));
        using SKPaint hi = ArtStyle.Fill(ArtStyle.Highlight(Steel));
        using SKPaint rivet = ArtStyle.Fill(ArtStyle.Highlight(Steel));
        using SKPaint rivetShade = ArtStyle.Fill(ArtStyle.Darken(Steel, 0.4f));
        for (int i = 0; i < 2; i++)
        {
            // A period of 256 puts the plates at 0 and 128. Details are offsets within a plate, so
            // the pattern continues from one tile to the next.
            float x = i * period / 2;
            canvas.DrawRect(x, surfaceY + 24, 4, height, seam);
            canvas.DrawRect(x + 4, surfaceY + 24, period / 2 - 4, 6, hi);
            for (int r = 0; r < 3; r++)
            {
                float ry = surfaceY + 48 + r * 80;
                // The shade lies 2 units lower and is drawn first, leaving a dark crescent under
                // the rivet. Both columns stand 12 units from a seam: 16 less the seam's width of
                // 4 here, and 12 before the next plate on the right.
                canvas.DrawCircle(x + 16, ry + 2, 5, rivetShade);
                canvas.DrawCircle(x + 16, ry, 5, rivet);
                canvas.DrawCircle(x + period / 2 - 12, ry + 2, 5, rivetShade);
                canvas.DrawCircle(x + period / 2 - 12, ry, 5, rivet);
            }
        }
        // Rust streaks under the lip.
        using SKPaint rust = ArtStyle.Fill(ArtStyle.Mix(Rust, Steel, 0.35f));
        // Paired by index with lengths. These positions do not scale with the period; the last
        // streak ends at 224, so a shorter period would push it over the tile's edge.
        float[] streaks = [40, 100, 170, 215];
        float[] lengths = [46, 28, 60, 34];
        for (int i = 0; i < streaks.Length; i++)
            canvas.DrawRoundRect(new SKRect(streaks[i], surfaceY + 20, streaks[i] + 9, surfaceY + 20 + lengths[i]), 4, 4, rust);
        // Hazard band along the top.
        IndustryShapes.HazardStripes(canvas, new SKRect(0, surfaceY, period, surfaceY + 20), 16, Palette.Accent, ArtStyle.Ink);
        using SKPaint rim = ArtStyle.Fill(ArtStyle.Ink);
        // Fills the 4 units between the hazard band and the seams, which start at surfaceY + 24,
        // and covers the tops of the rust streaks.
        canvas.DrawRect(0, surfaceY + 20, period, 4, rim);
    }

    public override void DrawGroundFringe(SKCanvas canvas, float period, float surfaceY)
    {
        // A rusty lip with bolt heads standing on the walk line.
        using SKPath lip = new();
        lip.AddRect(new SKRect(-4, surfaceY - 10, period + 4, surfaceY + 2));
        ArtStyle.FillShaded(canvas, lip, Rust);
        using SKPaint line = ArtStyle.OutlinePaint();
        canvas.DrawLine(-4, surfaceY - 10, period + 4, surfaceY - 10, line);
        for (int i = 0; i < 4; i++)
        {
            // Slot centres keep bolts clear of the tile's edges and evenly spaced across a join:
            // for a period of 256 they are at 32, 96, 160 and 224.
            float x = (i + 0.5f) * period / 4;
            using SKPath bolt = new();
            bolt.AddRoundRect(new SKRect(x - 9, surfaceY - 18, x + 9, surfaceY - 8), 4, 4);
            ArtStyle.DrawShape(canvas, bolt, ArtStyle.Lighten(Rust, 0.1f), 3);
        }
    }

    public override void DrawFringeEnd(SKCanvas canvas, float x, float surfaceY, bool leftSide)
    {
        // Moves the plate 8 units left or right of the end. With x = 100 it spans 78 to 106 for
        // the left side and 94 to 122 for the right.
        x += leftSide ? -8 : 8;
        SKRect plate = new(x - 14, surfaceY - 16, x + 14, surfaceY + 8);
        ArtStyle.DrawRoundRect(canvas, plate, 6, Rust, 4);
        ArtStyle.DrawCircle(canvas, x, surfaceY - 4, 4, ArtStyle.Lighten(Rust, 0.2f), 2.5f);
    }
}
