/*
 * Paints a dusk landscape in separate pieces: a sky, four strips that DrawStrip picks by index,
 * and a ground tile made of a body and a fringe. In the two pine strips one wave array and one
 * base height first place the scenery and then shape the hill painted over its feet. Random
 * numbers are taken from generators seeded anew in each call, so a repeated call at the same size
 * makes the same choices. The methods keep no state between calls and draw only on the canvas they
 * are given.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Maps.LayerTools;

namespace DisasterDash.Game.Art.Maps;

/// <summary>Sunset hills: an orange-to-purple dusk, a low sun, layered purple hills with pines and rocks.</summary>
internal sealed class SunsetHillsPainter : MapPainter
{
    /// <summary>
    /// Doubles as the palette's Surface, and colours the turf and the fringe directly, so a change
    /// here moves them together.
    /// </summary>
    private static readonly SKColor Grass = new(0x8E, 0x9A, 0x3C);
    private static readonly SKColor RimLight = new(0xFF, 0xB0, 0x5C);
    private static readonly SKColor Rock = new(0x7E, 0x5A, 0x7A);

    public override string Key => "sunset_hills";

    public override MapPalette Palette { get; } = new(
        SkyTop: new SKColor(0x2E, 0x1A, 0x5E),
        SkyBottom: new SKColor(0xFF, 0x9E, 0x4C),
        Far: new SKColor(0x9A, 0x4A, 0x8A),
        Mid: new SKColor(0x6A, 0x30, 0x74),
        Near: new SKColor(0x45, 0x22, 0x58),
        Surface: Grass,
        Soil: new SKColor(0x72, 0x3E, 0x50),
        SoilDark: new SKColor(0x2E, 0x16, 0x32),
        Accent: new SKColor(0xFF, 0xC2, 0x4A),
        Water: new SKColor(0x5A, 0x6C, 0xD6));

    /// <summary>
    /// Must match DrawStrip, which has one picture for each index from 0 to 3.
    /// </summary>
    public override int StripCount => 4;

    public override void DrawSky(SKCanvas canvas, int width, int height)
    {
        using SKPaint sky = ArtStyle.VerticalGradient(0, height,
            [Palette.SkyTop, new SKColor(0x8E, 0x2F, 0x7E), new SKColor(0xE8, 0x55, 0x6A), Palette.SkyBottom], [0f, 0.38f, 0.66f, 1f]);
        canvas.DrawRect(0, 0, width, height, sky);
        // Only the sun's centre depends on the width. Its radii are shares of the height, so the
        // disc stays in proportion to the sky on wide and narrow canvases alike.
        SKPoint sun = new(width * 0.5f, height * 0.47f);
        using SKPaint glow = ArtStyle.RadialGradient(sun, height * 0.5f, new SKColor(0xFF, 0xD0, 0x70, 0xB0), new SKColor(0xFF, 0xD0, 0x70, 0));
        canvas.DrawCircle(sun, height * 0.5f, glow);
        using SKPaint disc = ArtStyle.VerticalGradient(sun.Y - height * 0.14f, sun.Y + height * 0.14f, new SKColor(0xFF, 0xF0, 0xA0), new SKColor(0xFF, 0x9A, 0x3C));
        canvas.DrawCircle(sun, height * 0.14f, disc);
        // Horizontal cuts across the lower half of the sun, the classic dusk look.
        using SKPaint cut = ArtStyle.Fill(new SKColor(0xF0, 0x6E, 0x5A));
        // The cuts thicken as they go down: the first starts 0.02 of the height below the sun's
        // centre, the last at 0.11 and ends at 0.125, still inside the radius of 0.14. At 0.3 of
        // the height they are wider than the disc (0.28), so each crosses it fully.
        for (int i = 0; i < 4; i++)
            canvas.DrawRect(sun.X - height * 0.15f, sun.Y + height * (0.02f + i * 0.03f), height * 0.3f, height * (0.006f + i * 0.003f), cut);
        Random rng = new(801);
        using SKPaint star = ArtStyle.Fill(SKColors.White);
        // Each star takes its alpha, x, y and radius from the generator in that order, so one more
        // call in the loop would move the stars that follow.
        for (int i = 0; i < 40; i++)
        {
            star.Color = SKColors.White.WithAlpha((byte)rng.Next(60, 200));
            canvas.DrawCircle(rng.Range(0, width), rng.Range(0, height * 0.3f), rng.Range(0.6f, 1.5f), star);
        }
    }

    public override void DrawStrip(int index, SKCanvas canvas, int width, int height)
    {
        switch (index)
        {
            case 0: Streaks(canvas, width, height); break;
            case 1: Mountains(canvas, width, height); break;
            case 2: PineHills(canvas, width, height); break;
            default: NearHills(canvas, width, height); break;
        }
    }

    private static void Streaks(SKCanvas canvas, int width, int height)
    {
        Random rng = new(811);
        foreach (float x in Spread(7, width, 0.8f, 812))
        {
            float y = rng.Range(height * 0.12f, height * 0.42f);
            float len = rng.Range(160, 300);
            SKColor c = ArtStyle.Mix(new SKColor(0xFF, 0x8C, 0x9E), new SKColor(0xFF, 0xC8, 0x8A), rng.Range(0, 1)).WithAlpha(170);
            float thick = rng.Range(10, 18);
            // The streak's values are picked before the callback, so it paints the same shape
            // however often Wrapped runs it. Picking them inside would let the copies differ.
            Wrapped(canvas, width, () =>
            {
                using SKPaint p = ArtStyle.Fill(c);
                canvas.DrawRoundRect(new SKRect(x - len / 2, y, x + len / 2, y + thick), thick / 2, thick / 2, p);
                // A shorter, thinner bar under the first. With len 200 and thick 10 the main bar
                // spans x-100 to x+100, and this one x-40 to x+90, from 16 to 23 pixels below y.
                canvas.DrawRoundRect(new SKRect(x - len * 0.2f, y + thick + 6, x + len * 0.45f, y + thick * 1.7f + 6), thick / 3, thick / 3, p);
            });
        }
    }

    private void Mountains(SKCanvas canvas, int width, int height)
    {
        Wave[] waves = [new(3, 60, 2.0f), new(7, 24, 0.6f), new(13, 8, 1.2f)];
        using SKPath ridge = ShadedRidge(canvas, width, height, height * 0.56f, waves, Palette.Far, 0, 6);
        canvas.Save();
        // The rim is 6 pixels wide and centred on the ridge line; the clip keeps its outer half
        // off the sky. The edge must get the same waves and base height as the ridge, or the light
        // would leave the crest.
        canvas.ClipPath(ridge, SKClipOperation.Intersect, true);
        using SKPaint rim = ArtStyle.Stroke(RimLight.WithAlpha(120), 6);
        using SKPath edge = RidgeEdge(width, height * 0.56f, waves);
        canvas.DrawPath(edge, rim);
        canvas.Restore();
    }

    private void PineHills(SKCanvas canvas, int width, int height)
    {
        Wave[] waves = [new(2, 30, 0.4f), new(5, 18, 2.2f)];
        float baseY = height * 0.62f;
        Random rng = new(821);
        // The pines go down before the ridge, so the hill hides their feet.
        foreach (float x in Spread(22, width, 0.9f, 822))
        {
            // Y grows downwards, so the 14 pixels sink the foot below the crest: a crest at 400
            // plants the pine at 414.
            float gy = RidgeY(x, width, baseY, waves) + 14;
            float size = rng.Range(70, 120);
            Wrapped(canvas, width, () => SceneryShapes.Pine(canvas, x, gy, size, ArtStyle.Darken(Palette.Mid, 0.1f), ArtStyle.Darken(Palette.Mid, 0.2f), 0));
        }
        using SKPath ridge = ShadedRidge(canvas, width, height, baseY, waves, Palette.Mid, 0, 8);
    }

    private void NearHills(SKCanvas canvas, int width, int height)
    {
        Wave[] waves = [new(2, 26, 1.4f), new(4, 16, 0.1f), new(9, 6, 2.6f)];
        float baseY = height * 0.66f;
        Random rng = new(831);
        foreach (float x in Spread(6, width, 0.6f, 832))
        {
            float gy = RidgeY(x, width, baseY, waves) + 16;
            float size = rng.Range(130, 180);
            // Next(2) gives 0 or 1, so pines and rocks are equally likely. The size is drawn for
            // both, though only pines use it, so the generator advances equally whichever is
            // chosen.
            bool pine = rng.Next(2) == 0;
            Wrapped(canvas, width, () =>
            {
                if (pine)
                {
                    SceneryShapes.Pine(canvas, x, gy, size, new SKColor(0x2E, 0x4A, 0x4E), new SKColor(0x4A, 0x2C, 0x3A), ArtStyle.SceneryOutline);
                }
                else
                {
                    using SKPath rock = new();
                    // The rock has a fixed size, 122 wide and 68 tall. As gy lies 16 below the
                    // crest, its base ends 26 below the crest, under the hill, and its top stands
                    // 42 above.
                    rock.MoveTo(x - 60, gy + 10);
                    rock.LineTo(x - 44, gy - 38);
                    rock.LineTo(x - 6, gy - 58);
                    rock.LineTo(x + 40, gy - 40);
                    rock.LineTo(x + 62, gy + 10);
                    rock.Close();
                    ArtStyle.DrawShape(canvas, rock, Rock, ArtStyle.SceneryOutline);
                }
            });
        }
        using SKPath ridge = ShadedRidge(canvas, width, height, baseY, waves, Palette.Near, ArtStyle.SceneryOutline, 8);
    }

    public override void DrawGroundBody(SKCanvas canvas, float period, float surfaceY, float height)
    {
        using SKPaint soil = ArtStyle.Fill(Palette.Soil);
        canvas.DrawRect(0, surfaceY - 2, period, height, soil);
        using SKPaint stone = ArtStyle.Fill(ArtStyle.Lighten(Palette.Soil, 0.14f));
        using SKPaint stoneShade = ArtStyle.Fill(ArtStyle.Darken(Palette.Soil, 0.2f));
        // Stone centres, paired by index with the depths in sy. With 18 pixels to each side the
        // stones span x 16 to 232, so none crosses the tile's seam while the period is at least
        // 232.
        float[] sx = [34, 96, 150, 214];
        float[] sy = [90, 170, 120, 210];
        for (int i = 0; i < sx.Length; i++)
        {
            SKRect r = new(sx[i] - 18, surfaceY + sy[i] - 10, sx[i] + 18, surfaceY + sy[i] + 10);
            // The shade is the same stone 4 pixels lower, painted first, so only a thin dark lower
            // edge stays visible.
            canvas.DrawRoundRect(new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom + 4), 8, 8, stoneShade);
            canvas.DrawRoundRect(r, 8, 8, stone);
        }
        using SKPath turf = new();
        // The turf overshoots the tile by 4 pixels on both sides, which keeps its side edges away
        // from the seam.
        turf.AddRect(new SKRect(-4, surfaceY - 2, period + 4, surfaceY + 24));
        ArtStyle.FillShaded(canvas, turf, ArtStyle.Darken(Grass, 0.15f));
    }

    public override void DrawGroundFringe(SKCanvas canvas, float period, float surfaceY)
    {
        // Keep this even: tall and low bumps alternate, so the low last one meets the tall first
        // one of the next tile.
        const int bumps = 6;
        float w = period / bumps;
        using SKPath top = new();
        top.MoveTo(0, surfaceY - 6);
        // A quadratic curve rises only halfway to its control point: from ends at 6 above the
        // surface, controls at 20 and 14 give peaks of 13 and 10. Starting and ending at the same
        // height lets neighbouring tiles join.
        for (int i = 0; i < bumps; i++)
            top.QuadTo(i * w + w / 2, surfaceY - (i % 2 == 0 ? 20 : 14), (i + 1) * w, surfaceY - 6);
        using SKPath lip = new(top);
        // Only the copy is closed into a shape to fill. The open path stays as it is, so the rim
        // and outline follow the bumps without lines down the sides.
        lip.LineTo(period, surfaceY + 8);
        lip.LineTo(0, surfaceY + 8);
        lip.Close();
        ArtStyle.FillShaded(canvas, lip, Grass);
        // Warm rim light from the low sun on the top edge.
        canvas.Save();
        canvas.ClipPath(lip, SKClipOperation.Intersect, true);
        using SKPaint rim = ArtStyle.Stroke(RimLight, 8);
        canvas.DrawPath(top, rim);
        canvas.Restore();
        // Stroked after the clip is lifted, so the outline keeps its full width and lies over the
        // rim light.
        ArtStyle.StrokeOutline(canvas, top);
    }
}
