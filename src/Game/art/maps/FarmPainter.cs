/*
 * Paints the farm map: a sky with a sun, four scenery strips from clouds to fence, a repeating
 * ground tile and its straw fringe. DrawStrip picks a private painter by index. The hill strips
 * describe their skyline with an array of Wave values and hand the same array and base height to
 * the ridge helpers, so objects, crop rows and hillside follow one curve. Painting order gives
 * depth: what comes before the ridge stands behind it, what comes after lies in front.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Maps.LayerTools;

namespace DisasterDash.Game.Art.Maps;

/// <summary>Farm: a warm morning over patchwork fields, a red barn and silo, a windmill, fences and hay.</summary>
internal sealed class FarmPainter : MapPainter
{
    private static readonly SKColor Straw = new(0xF2, 0xCB, 0x4E);
    private static readonly SKColor Wood = new(0xB7, 0x7A, 0x45);

    public override string Key => "farm";

    public override MapPalette Palette { get; } = new(
        SkyTop: new SKColor(0x62, 0xBE, 0xF0),
        SkyBottom: new SKColor(0xFF, 0xEE, 0xC4),
        Far: new SKColor(0x9C, 0xC9, 0x9A),
        Mid: new SKColor(0x9D, 0xC4, 0x4E),
        Near: new SKColor(0x7E, 0xB2, 0x3C),
        Surface: Straw,
        Soil: new SKColor(0x96, 0x5B, 0x36),
        SoilDark: new SKColor(0x5C, 0x36, 0x24),
        Accent: FarmShapes.Barn,
        Water: new SKColor(0x3B, 0x9E, 0xD8));

    /// <summary>
    /// DrawStrip handles 0 to 2 by case and 3 by default, so a new strip needs both a case and a
    /// higher count.
    /// </summary>
    public override int StripCount => 4;

    public override void DrawSky(SKCanvas canvas, int width, int height)
    {
        // Runs first, so the sun is painted over whatever the base draws.
        base.DrawSky(canvas, width, height);
        SKPoint sun = new(width * 0.18f, height * 0.3f);
        using SKPaint glow = ArtStyle.RadialGradient(sun, height * 0.3f, new SKColor(0xFF, 0xF1, 0xC0, 0xC0), new SKColor(0xFF, 0xF1, 0xC0, 0));
        canvas.DrawCircle(sun, height * 0.3f, glow);
        using SKPaint disc = ArtStyle.Fill(new SKColor(0xFF, 0xEE, 0xA0));
        canvas.DrawCircle(sun, height * 0.08f, disc);
    }

    public override void DrawStrip(int index, SKCanvas canvas, int width, int height)
    {
        switch (index)
        {
            case 0: Clouds(canvas, width, height); break;
            case 1: FarHills(canvas, width, height); break;
            case 2: Fields(canvas, width, height); break;
            default: Fence(canvas, width, height); break;
        }
    }

    private void Clouds(SKCanvas canvas, int width, int height)
    {
        Random rng = new(401);
        SKColor shade = ArtStyle.Mix(SKColors.White, Palette.SkyBottom, 0.5f);
        foreach (float x in Spread(4, width, 0.7f, 402))
        {
            float y = rng.Range(height * 0.14f, height * 0.3f);
            float size = rng.Range(60, 100);
            Wrapped(canvas, width, () => SceneryShapes.Cloud(canvas, x, y, size, SKColors.White.WithAlpha(230), shade.WithAlpha(230)));
        }
    }

    private void FarHills(SKCanvas canvas, int width, int height)
    {
        Wave[] waves = [new(2, 40, 1.2f), new(5, 16, 0.2f)];
        float baseY = height * 0.5f;
        float millX = width * 0.3f;
        // Sets the foot 6 units below the skyline; the ridge is painted afterwards, so no gap
        // shows between mill and hill.
        float millY = RidgeY(millX, width, baseY, waves) + 6;
        SKColor millColor = ArtStyle.Mix(SKColors.White, Palette.Far, 0.35f);
        Wrapped(canvas, width, () => FarmShapes.Windmill(canvas, millX, millY, millColor));
        using SKPath ridge = ShadedRidge(canvas, width, height, baseY, waves, Palette.Far, 0, 8);
        SKColor tree = ArtStyle.Darken(Palette.Far, 0.12f);
        foreach (float x in Spread(14, width, 0.8f, 403))
        {
            // With the centre at gy - 14 and radius 16, each crown reaches 6 units below the ridge
            // line and so touches the hill.
            float gy = RidgeY(x, width, baseY, waves) + 4;
            Wrapped(canvas, width, () =>
            {
                using SKPaint p = ArtStyle.Fill(tree);
                canvas.DrawCircle(x, gy - 14, 16, p);
            });
        }
    }

    private void Fields(SKCanvas canvas, int width, int height)
    {
        float baseY = height * 0.58f;
        Wave[] waves = [new(3, 14, 0.6f), new(7, 6, 2.0f)];
        Random rng = new(411);
        foreach (float x in Spread(3, width, 0.4f, 412))
        {
            float gy = RidgeY(x, width, baseY, waves) + 10;
            // Drawn before the callback, so a barn keeps one width however often Wrapped runs it.
            float barnW = rng.Range(150, 180);
            Wrapped(canvas, width, () => FarmShapes.BarnAndSilo(canvas, x, gy, barnW));
        }
        using SKPath ridge = ShadedRidge(canvas, width, height, baseY, waves, Palette.Mid, 0, 8);
        // Patchwork: bands of crops following the hill, alternating colours.
        canvas.Save();
        // Holds the thick crop strokes inside the hill's shape; without it they could spill past
        // its edge.
        canvas.ClipPath(ridge, SKClipOperation.Intersect, true);
        SKColor[] crops = [ArtStyle.Mix(Straw, Palette.Mid, 0.35f), ArtStyle.Darken(Palette.Mid, 0.1f), ArtStyle.Lighten(Palette.Mid, 0.1f)];
        // Rows lie 30, 64, 98, 132, 166 and 200 below the base line. Strokes 18 wide on a step of
        // 34 leave 16 units of hillside between them, and three colours over six bands means each
        // is used twice.
        for (int band = 0; band < 6; band++)
        {
            using SKPath row = RidgeEdge(width, baseY + 30 + band * 34, waves);
            using SKPaint stroke = ArtStyle.Stroke(crops[band % crops.Length], 18);
            canvas.DrawPath(row, stroke);
        }
        canvas.Restore();
    }

    private void Fence(SKCanvas canvas, int width, int height)
    {
        // Rails and posts stand on this flat level, while hay and flowers follow the wavy ridge.
        // The near ridge is painted last, over the feet of them all.
        float ground = height * 0.7f;
        Wave[] waves = [new(2, 10, 0.3f), new(6, 5, 1.3f)];
        Random rng = new(421);
        // Sunflowers and hay behind the fence.
        foreach (float x in Spread(6, width, 0.6f, 422))
        {
            float gy = RidgeY(x, width, ground, waves);
            bool hay = rng.Next(2) == 0;
            Wrapped(canvas, width, () =>
            {
                // One draw decides between a bale and a group of three sunflowers at x - 34, x and
                // x + 34, with 90, 114 and 90 as their last argument.
                if (hay)
                    FarmShapes.HayBale(canvas, x, gy + 6);
                else
                    for (int k = 0; k < 3; k++)
                        FarmShapes.Sunflower(canvas, x + k * 34 - 34, gy + 4, 90 + k % 2 * 24);
            });
        }
        // Fence: rails across the full width, posts at a spacing that divides it.
        using SKPath rails = new();
        rails.AddRect(new SKRect(-30, ground - 62, width + 30, ground - 50));
        rails.AddRect(new SKRect(-30, ground - 30, width + 30, ground - 18));
        ArtStyle.DrawShape(canvas, rails, Wood, ArtStyle.SceneryOutline);
        const int posts = 18;
        for (int i = 0; i < posts; i++)
        {
            // Half a step of margin at each side keeps the spacing even across a join: for a width
            // of 1800, posts stand at 50, 150 and so on to 1750.
            float px = (i + 0.5f) * width / posts;
            Wrapped(canvas, width, () =>
            {
                using SKPath post = new();
                post.MoveTo(px - 9, ground + 10);
                post.LineTo(px - 9, ground - 74);
                post.LineTo(px, ground - 84);
                post.LineTo(px + 9, ground - 74);
                post.LineTo(px + 9, ground + 10);
                post.Close();
                ArtStyle.DrawShape(canvas, post, ArtStyle.Lighten(Wood, 0.08f), ArtStyle.SceneryOutline);
            });
        }
        using SKPath ridge = ShadedRidge(canvas, width, height, ground, waves, Palette.Near, ArtStyle.SceneryOutline, 8);
    }

    public override void DrawGroundBody(SKCanvas canvas, float period, float surfaceY, float height)
    {
        using SKPaint soil = ArtStyle.Fill(Palette.Soil);
        canvas.DrawRect(0, surfaceY - 2, period, height, soil);
        // Furrows: soft darker rows, and a band of packed straw under the walk line.
        using SKPaint furrow = ArtStyle.Fill(ArtStyle.Darken(Palette.Soil, 0.12f));
        for (int r = 0; r < 5; r++)
        {
            float y = surfaceY + 50 + r * 48;
            // The 20 units beyond each side push the rounded ends out of the tile, so a furrow
            // looks unbroken from tile to tile.
            canvas.DrawRoundRect(new SKRect(-20, y, period + 20, y + 14), 7, 7, furrow);
        }
        using SKPaint seed = ArtStyle.Fill(ArtStyle.Lighten(Palette.Soil, 0.18f));
        // Eight seeds at a fixed step of 32 fill 256 units, so another period would space them
        // unevenly at the join. Their rows, 75, 123 and 171 below the surface, fall in the gaps
        // between furrows.
        for (int i = 0; i < 8; i++)
            canvas.DrawOval(new SKRect(i * 32 + 10, surfaceY + 75 + i % 3 * 48, i * 32 + 22, surfaceY + 82 + i % 3 * 48), seed);
        using SKPath band = new();
        band.AddRect(new SKRect(-4, surfaceY - 2, period + 4, surfaceY + 20));
        ArtStyle.FillShaded(canvas, band, ArtStyle.Darken(Straw, 0.08f));
    }

    public override void DrawGroundFringe(SKCanvas canvas, float period, float surfaceY)
    {
        // A continuous straw lip: a zig-zag of stalk tips over the walk line.
        const int spikes = 14;
        float w = period / spikes;
        using SKPath top = new();
        // The edge starts and ends at surfaceY - 6, so neighbouring tiles meet at the same height.
        top.MoveTo(0, surfaceY - 6);
        for (int i = 0; i < spikes; i++)
        {
            // Tip heights cycle through 24, 16 and 20, while the sideways nudge alternates. For a
            // period of 280, w is 20 and the first two tips are at x = 13 and x = 27.
            float tip = surfaceY - (i % 3 == 0 ? 24 : i % 3 == 1 ? 16 : 20);
            top.LineTo(i * w + w * 0.5f + (i % 2 == 0 ? 3 : -3), tip);
            top.LineTo((i + 1) * w, surfaceY - 6);
        }
        using SKPath lip = new(top);
        // Only the copy is closed, for filling. The open top edge is stroked on its own, so no
        // outline runs down the sides where tiles join.
        lip.LineTo(period, surfaceY + 8);
        lip.LineTo(0, surfaceY + 8);
        lip.Close();
        ArtStyle.FillShaded(canvas, lip, Straw);
        ArtStyle.StrokeOutline(canvas, top, 4);
    }
}
