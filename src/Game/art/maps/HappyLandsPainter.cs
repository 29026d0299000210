/*
 * Paints the sky, four scenery strips and the repeating ground pattern of one map. DrawStrip hands
 * each strip to a private method, which places its shapes with Spread, stands them on a skyline
 * from RidgeY and draws them through Wrapped so the strip tiles left-right. GroundPainter calls
 * the two ground methods several times for each piece, so they must paint the same picture on each
 * call. Fixed seeds ensure that throughout; changing a seed, or the order of the random draws,
 * rearranges the scenery.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Maps.LayerTools;

namespace DisasterDash.Game.Art.Maps;

/// <summary>Happy lands: a bright noon over green rolling hills, lollipop trees and flowers.</summary>
internal sealed class HappyLandsPainter : MapPainter
{
    private static readonly SKColor Grass = new(0x6C, 0xCB, 0x3C);
    private static readonly SKColor Leaf = new(0x4F, 0xB5, 0x3E);
    private static readonly SKColor Trunk = new(0x8A, 0x56, 0x34);
    private static readonly SKColor Stone = new(0xC2, 0x8A, 0x5E);

    /// <summary>
    /// Prefixes the names of the ground textures and sprites, as in happy_lands/ground_mid.
    /// </summary>
    public override string Key => "happy_lands";

    /// <summary>
    /// Several colours reach beyond their own layer: SkyTop tints the clouds' shade, SkyBottom the
    /// mountain haze and the distant trees, and GroundPainter darkens the ground towards SoilDark.
    /// </summary>
    public override MapPalette Palette { get; } = new(
        SkyTop: new SKColor(0x4A, 0xB8, 0xF0),
        SkyBottom: new SKColor(0xD4, 0xF4, 0xFF),
        Far: new SKColor(0x8F, 0xC9, 0xC8),
        Mid: new SKColor(0x86, 0xCF, 0x62),
        Near: new SKColor(0x5A, 0xB9, 0x45),
        Surface: Grass,
        Soil: new SKColor(0xA8, 0x6A, 0x40),
        SoilDark: new SKColor(0x6B, 0x3E, 0x2A),
        Accent: new SKColor(0xFF, 0x6F, 0x91),
        Water: new SKColor(0x2E, 0x9C, 0xE6));

    /// <summary>
    /// Keep in step with DrawStrip, which paints strips 0 to 3 and treats any other index as the
    /// near hills.
    /// </summary>
    public override int StripCount => 4;

    public override void DrawSky(SKCanvas canvas, int width, int height)
    {
        base.DrawSky(canvas, width, height);
        SKPoint sun = new(width * 0.78f, height * 0.22f);
        using SKPaint glow = ArtStyle.RadialGradient(sun, height * 0.32f, new SKColor(0xFF, 0xF6, 0xC8, 0xC0), new SKColor(0xFF, 0xF6, 0xC8, 0));
        // The circle has the gradient's own radius, so the glow reaches zero alpha exactly at its
        // rim and shows no edge. The sky does not tile, so the sun needs no Wrapped.
        canvas.DrawCircle(sun, height * 0.32f, glow);
        using SKPaint disc = ArtStyle.Fill(new SKColor(0xFF, 0xF3, 0xB0));
        canvas.DrawCircle(sun, height * 0.085f, disc);
    }

    public override void DrawStrip(int index, SKCanvas canvas, int width, int height)
    {
        switch (index)
        {
            case 0: Clouds(canvas, width, height); break;
            case 1: Mountains(canvas, width, height); break;
            case 2: Hills(canvas, width, height); break;
            default: NearHills(canvas, width, height); break;
        }
    }

    private void Clouds(SKCanvas canvas, int width, int height)
    {
        float[] xs = Spread(5, width, 0.6f, 11);
        Random rng = new(12);
        SKColor shade = ArtStyle.Mix(SKColors.White, Palette.SkyTop, 0.18f);
        foreach (float x in xs)
        {
            // Random values are drawn before Wrapped, which runs its action three times; drawn
            // inside, the copies would differ and a cloud crossing the side would not match up.
            float y = rng.Range(height * 0.16f, height * 0.36f);
            float size = rng.Range(70, 120);
            Wrapped(canvas, width, () => SceneryShapes.Cloud(canvas, x, y, size, SKColors.White.WithAlpha(235), shade.WithAlpha(235)));
        }
    }

    private void Mountains(SKCanvas canvas, int width, int height)
    {
        // Whole cycle counts make the skyline end at the height where it began. The amplitudes add
        // up to 122 px, the farthest the ridge can stray from its base line.
        Wave[] waves = [new(3, 70, 0.4f), new(5, 40, 1.9f), new(11, 12, 0.2f)];
        using SKPath ridge = Ridge(width, height, height * 0.42f, waves);
        Flat(canvas, ridge, Palette.Far);
        // Snow caps where the ridge climbs high.
        canvas.Save();
        // The clip keeps snow and haze on the mountains. Snow is all that lies above a second,
        // gently wavy line at 0.36 of the height, so only peaks that rise past that line turn
        // white.
        canvas.ClipPath(ridge, SKClipOperation.Intersect, true);
        using SKPath snowLine = Ridge(width, height, height * 0.36f, new Wave(17, 8, 0.5f), new Wave(29, 4, 1.1f));
        using SKPath snowCap = new();
        snowCap.AddRect(new SKRect(-30, -10, width + 30, height));
        using SKPath snow = snowCap.Op(snowLine, SKPathOp.Difference);
        Flat(canvas, snow, ArtStyle.Mix(SKColors.White, Palette.Far, 0.2f));
        using SKPaint haze = ArtStyle.VerticalGradient(height * 0.45f, height * 0.8f, Palette.Far.WithAlpha(0), ArtStyle.Mix(Palette.Far, Palette.SkyBottom, 0.5f));
        canvas.DrawRect(0, 0, width, height, haze);
        canvas.Restore();
    }

    private void Hills(SKCanvas canvas, int width, int height)
    {
        Wave[] waves = [new(4, 34, 0.9f), new(7, 16, 2.4f)];
        float baseY = height * 0.50f;
        SKColor leaf = ArtStyle.Mix(Leaf, Palette.SkyBottom, 0.25f);
        SKColor trunk = ArtStyle.Mix(Trunk, Palette.SkyBottom, 0.25f);
        Random rng = new(21);
        foreach (float x in Spread(9, width, 0.8f, 22))
        {
            float size = rng.Range(70, 110);
            // Y grows downwards, so the trunk's foot sits 16 px below the crest, where the ridge
            // painted afterwards hides it.
            float gy = RidgeY(x, width, baseY, waves) + 16;
            Wrapped(canvas, width, () => SceneryShapes.RoundTree(canvas, x, gy, size, leaf, trunk, 0));
        }
        // The hill in front of the trees' feet.
        using SKPath ridge = ShadedRidge(canvas, width, height, baseY, waves, Palette.Mid, 0, 10);
    }

    private void NearHills(SKCanvas canvas, int width, int height)
    {
        Wave[] waves = [new(2, 30, 2.2f), new(5, 18, 0.3f), new(9, 6, 1.0f)];
        float baseY = height * 0.60f;
        Random rng = new(31);
        foreach (float x in Spread(7, width, 0.7f, 32))
        {
            // As with the far trees, the feet go 14 px below the crest and the ridge drawn after
            // the loop covers them.
            float gy = RidgeY(x, width, baseY, waves) + 14;
            float size = rng.Range(40, 64);
            bool tree = rng.Next(3) == 0;
            Wrapped(canvas, width, () =>
            {
                if (tree)
                    SceneryShapes.RoundTree(canvas, x, gy, size * 2.2f, Leaf, Trunk, ArtStyle.SceneryOutline);
                else
                    SceneryShapes.Bush(canvas, x, gy, size, ArtStyle.Darken(Palette.Near, 0.08f), ArtStyle.SceneryOutline);
            });
        }
        using SKPath ridge = ShadedRidge(canvas, width, height, baseY, waves, Palette.Near, ArtStyle.SceneryOutline);
        SKColor[] petals = [Palette.Accent, SKColors.White, ArtStyle.Gold];
        int n = 0;
        foreach (float x in Spread(18, width, 0.9f, 33))
        {
            // These flowers are drawn after the ridge, so they stand in front of it, rooted 14 px
            // below its crest.
            float gy = RidgeY(x, width, baseY, waves) + 14;
            // Colours repeat in turn. Eighteen flowers make six full rounds of three, so the last
            // and the first, neighbours across the seam, differ too.
            SKColor petal = petals[n++ % petals.Length];
            Wrapped(canvas, width, () => SceneryShapes.Flower(canvas, x, gy, 7, petal));
        }
    }

    public override void DrawGroundBody(SKCanvas canvas, float period, float surfaceY, float height)
    {
        using SKPaint soil = ArtStyle.Fill(Palette.Soil);
        // Starts 2 px above the walk line and runs past the bottom; GroundPainter's clip cuts it
        // to the piece's outline.
        canvas.DrawRect(0, surfaceY - 2, period, height, soil);
        // Pebbles, set so that none crosses the pattern's edge.
        Random rng = new(41);
        using SKPaint pebble = ArtStyle.Fill(Stone);
        using SKPaint pebbleShade = ArtStyle.Fill(ArtStyle.Shade(Stone));
        for (int i = 0; i < 7; i++)
        {
            // With a period of 256 the centres lie 36 px apart from 20 to 236, each moved by up to
            // 8 px. A pebble reaching past the right edge would be painted over by the next copy's
            // soil.
            float x = 20 + i * (period - 40) / 6f + rng.Range(-8, 8);
            float y = rng.Range(surfaceY + 60, height - 40);
            float r = rng.Range(9, 16);
            canvas.DrawOval(new SKRect(x - r, y - r * 0.7f + 3, x + r, y + r * 0.7f + 3), pebbleShade);
            canvas.DrawOval(new SKRect(x - r, y - r * 0.7f, x + r, y + r * 0.7f), pebble);
        }
        // The turf: a green band with a scalloped lower edge; it overhangs the period on both sides
        // so that neighbouring copies overlap instead of meeting on an anti-aliased edge.
        const int scallops = 8;
        float w = period / scallops;
        using SKPath edge = new();
        // The scallops run from right to left, from one scallop beyond the period to one before
        // it: x = 288 down to -32 for a period of 256. Each curve gets halfway to its control
        // point, so it dips to surfaceY + 30.
        edge.MoveTo(period + w, surfaceY + 22);
        for (int i = scallops; i >= -1; i--)
            edge.QuadTo(i * w + w / 2, surfaceY + 38, i * w, surfaceY + 22);
        using SKPath turf = new(edge);
        // Only this copy is closed along the top; edge stays open so that the rim follows the
        // scallops alone.
        turf.LineTo(-w, surfaceY - 2);
        turf.LineTo(period + w, surfaceY - 2);
        turf.Close();
        ArtStyle.FillShaded(canvas, turf, Grass);
        using SKPaint rim = ArtStyle.Stroke(ArtStyle.Shade(Palette.Soil), 3);
        canvas.Save();
        // Moves the rim 3 px down, so it reads as a shadow on the soil just under the turf.
        canvas.Translate(0, 3);
        canvas.DrawPath(edge, rim);
        canvas.Restore();
    }

    public override void DrawGroundFringe(SKCanvas canvas, float period, float surfaceY)
    {
        // A turf lip of round bumps over the walk line, with a few taller blades.
        const int bumps = 8;
        float w = period / bumps;
        using SKPath lip = new();
        // The lip begins and ends at the same height, so neighbouring copies join. Bumps 1, 4 and
        // 7 peak 14 px above the walk line, the others 11 px, halfway from the base at 6 px to the
        // control point.
        lip.MoveTo(0, surfaceY + 8);
        lip.LineTo(0, surfaceY - 6);
        for (int i = 0; i < bumps; i++)
            lip.QuadTo(i * w + w / 2, surfaceY - (i % 3 == 1 ? 22 : 16), (i + 1) * w, surfaceY - 6);
        lip.LineTo(period, surfaceY + 8);
        using SKPaint fill = ArtStyle.Fill(Grass);
        canvas.DrawPath(lip, fill);
        using SKPaint hi = ArtStyle.Stroke(ArtStyle.Highlight(Grass), 6);
        using SKPath top = new();
        // Repeats the lip's upper curve without its sides and bottom, so the outline draws no
        // vertical lines where periods meet. Both loops must stay identical.
        top.MoveTo(0, surfaceY - 6);
        for (int i = 0; i < bumps; i++)
            top.QuadTo(i * w + w / 2, surfaceY - (i % 3 == 1 ? 22 : 16), (i + 1) * w, surfaceY - 6);
        canvas.Save();
        canvas.ClipPath(lip, SKClipOperation.Intersect, true);
        // Shifted down 7 px and clipped to the lip, the 6 px stroke leaves a strip of plain grass
        // above the highlight.
        canvas.Translate(0, 7);
        canvas.DrawPath(top, hi);
        canvas.Restore();
        ArtStyle.StrokeOutline(canvas, top, ArtStyle.Outline);
    }
}
