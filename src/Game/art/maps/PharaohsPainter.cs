/*
 * Paints the desert map as a still sky, three scrolling strips and a repeating sandstone ground,
 * drawn on canvases the caller supplies. DrawStrip sends index 0 to the far pyramids, 1 to the
 * middle dunes and 2 to the palms, each a private method that draws its props first and the sand
 * over their feet last. Random choices use fixed seeds, so a strip comes out the same on each
 * drawing. Shapes go through Wrapped because a strip is tiled side by side and its left and right
 * edges have to join. The finish of the fringe at a capped side is inherited from MapPainter.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Maps.LayerTools;

namespace DisasterDash.Game.Art.Maps;

/// <summary>Pharaohs: a hot blue sky over dunes, pyramids, obelisks and palms; sandstone ground.</summary>
internal sealed class PharaohsPainter : MapPainter
{
    private static readonly SKColor Sand = new(0xF3, 0xCF, 0x8A);
    private static readonly SKColor Sandstone = new(0xDB, 0xA4, 0x5E);

    public override string Key => "pharaohs";

    /// <summary>
    /// Surface and Soil reuse the two fields above, which the ground methods also paint with
    /// directly. The inherited DrawFringeEnd fills with Palette.Surface, so the drooping end
    /// matches the sand lip only while Surface stays equal to Sand.
    /// </summary>
    public override MapPalette Palette { get; } = new(
        SkyTop: new SKColor(0x2E, 0x9A, 0xEE),
        SkyBottom: new SKColor(0xFF, 0xE6, 0xAE),
        Far: new SKColor(0xF1, 0xCE, 0x98),
        Mid: new SKColor(0xE9, 0xB0, 0x66),
        Near: new SKColor(0xD9, 0x93, 0x4C),
        Surface: Sand,
        Soil: Sandstone,
        SoilDark: new SKColor(0x8E, 0x58, 0x32),
        Accent: new SKColor(0x2F, 0xB8, 0xB0),
        Water: new SKColor(0x38, 0xB4, 0xD6));

    /// <summary>
    /// Must agree with the cases of DrawStrip: with 4 here, index 3 would fall to the default case
    /// and draw the near dunes twice.
    /// </summary>
    public override int StripCount => 3;

    public override void DrawSky(SKCanvas canvas, int width, int height)
    {
        base.DrawSky(canvas, width, height);
        // The sun is placed by shares of the canvas, so it keeps its place at any size: on 768 by
        // 384 it stands at about (476, 77) with a disc of radius 35. The glow fades to the same
        // colour at alpha 0, which leaves no visible rim, and goes under the disc.
        SKPoint sun = new(width * 0.62f, height * 0.2f);
        using SKPaint glow = ArtStyle.RadialGradient(sun, height * 0.4f, new SKColor(0xFF, 0xFA, 0xE0, 0xD0), new SKColor(0xFF, 0xFA, 0xE0, 0));
        canvas.DrawCircle(sun, height * 0.4f, glow);
        using SKPaint disc = ArtStyle.Fill(new SKColor(0xFF, 0xFB, 0xE6));
        canvas.DrawCircle(sun, height * 0.09f, disc);
    }

    public override void DrawStrip(int index, SKCanvas canvas, int width, int height)
    {
        switch (index)
        {
            case 0: FarPyramids(canvas, width, height); break;
            case 1: Dunes(canvas, width, height); break;
            default: NearDunes(canvas, width, height); break;
        }
    }

    private void FarPyramids(SKCanvas canvas, int width, int height)
    {
        float ground = height * 0.55f;
        float[] xs = Spread(3, width, 0.3f, 501);
        // Paired with xs by index, so it needs at least as many entries as Spread is asked for. A
        // size of 210 also puts a companion of 115.5 at 189 pixels to the right.
        float[] sizes = [210, 150, 260];
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i], s = sizes[i];
            Wrapped(canvas, width, () =>
            {
                DesertShapes.Pyramid(canvas, x, ground, s, Palette.Far, 0, false);
                DesertShapes.Pyramid(canvas, x + s * 0.9f, ground, s * 0.55f, Palette.Far, 0, false);
            });
        }
        using SKPath band = Ridge(width, height, ground + 10, new Wave(3, 8, 0.2f), new Wave(7, 4, 1f));
        Flat(canvas, band, ArtStyle.Lighten(Palette.Far, 0.08f));
    }

    private void Dunes(SKCanvas canvas, int width, int height)
    {
        float baseY = height * 0.6f;
        // The same waves and baseY feed both RidgeY and ShadedRidge, so the props follow the dune
        // that is drawn later. Their feet are set 20 to 30 pixels below the ridge line, where the
        // sand painted last hides them; change the waves in one place only and props would float
        // or sink.
        Wave[] waves = [new(3, 26, 0.9f), new(5, 14, 2.5f)];
        float[] xs = Spread(2, width, 0.3f, 511);
        Wrapped(canvas, width, () =>
        {
            DesertShapes.Pyramid(canvas, xs[0], RidgeY(xs[0], width, baseY, waves) + 30, 230, Palette.Mid, ArtStyle.SceneryOutline * 0.6f, true);
            DesertShapes.Obelisk(canvas, xs[1] - 80, RidgeY(xs[1] - 80, width, baseY, waves) + 20, 190, Palette.Mid);
            DesertShapes.Obelisk(canvas, xs[1] + 80, RidgeY(xs[1] + 80, width, baseY, waves) + 20, 160, Palette.Mid);
        });
        using SKPath ridge = ShadedRidge(canvas, width, height, baseY, waves, Palette.Mid, 0, 10);
    }

    private void NearDunes(SKCanvas canvas, int width, int height)
    {
        float baseY = height * 0.68f;
        Wave[] waves = [new(2, 22, 0.1f), new(5, 12, 1.7f), new(9, 5, 0.4f)];
        // Height and lean are drawn from the generator outside the Wrapped callback, so wrapped
        // copies of a palm are identical. Adding or reordering calls to rng changes the palms that
        // follow.
        Random rng = new(521);
        foreach (float x in Spread(4, width, 0.6f, 522))
        {
            float gy = RidgeY(x, width, baseY, waves) + 12;
            float h = rng.Range(170, 230);
            float lean = rng.Range(-40, 40);
            Wrapped(canvas, width, () =>
            {
                DesertShapes.PalmTree(canvas, x, gy, h, lean);
                // A smaller partner leans the other way: a palm of height 200 and lean 30 gets one
                // of 140 and -18.
                DesertShapes.PalmTree(canvas, x + 70, gy + 6, h * 0.7f, -lean * 0.6f);
            });
        }
        using SKPath ridge = ShadedRidge(canvas, width, height, baseY, waves, Palette.Near, ArtStyle.SceneryOutline, 10);
    }

    public override void DrawGroundBody(SKCanvas canvas, float period, float surfaceY, float height)
    {
        using SKPaint stone = ArtStyle.Fill(Sandstone);
        canvas.DrawRect(0, surfaceY - 2, period, height, stone);
        // Courses of blocks, every other course offset by half a block.
        using SKPaint joint = ArtStyle.Fill(ArtStyle.Shade(Sandstone));
        using SKPaint lit = ArtStyle.Fill(ArtStyle.Highlight(Sandstone));
        const float course = 46f;
        const float block = 64f;
        int row = 0;
        // Courses start 16 pixels below the walk line and the loop treats height as the bottom
        // coordinate. Odd rows shift by 32, so their upright joints fall mid-block; the pattern
        // meets itself at the seam only when period is a multiple of 64.
        for (float y = surfaceY + 16; y < height; y += course, row++)
        {
            canvas.DrawRect(-4, y, period + 8, 4, joint);
            canvas.DrawRect(-4, y + 4, period + 8, 4, lit);
            float offset = row % 2 == 0 ? 0 : block / 2;
            for (float x = offset; x < period + block; x += block)
                canvas.DrawRect(x - 2, y, 4, course, joint);
        }
        // A carved eye, the one mark of the wall.
        using SKPaint carve = ArtStyle.Stroke(ArtStyle.Darken(Sandstone, 0.3f), 4);
        // The height is the middle of the second course: 16 + 46 * 1.5 puts it 85 pixels below the
        // walk line, between the bed joints at 62 and 108.
        float ex = period * 0.5f + block / 4, ey = surfaceY + 16 + course * 1.5f;
        canvas.DrawOval(new SKRect(ex - 16, ey - 8, ex + 16, ey + 8), carve);
        canvas.DrawLine(ex, ey + 8, ex - 6, ey + 18, carve);
        using SKPaint pupil = ArtStyle.Fill(Palette.Accent);
        canvas.DrawCircle(ex, ey, 5, pupil);
    }

    public override void DrawGroundFringe(SKCanvas canvas, float period, float surfaceY)
    {
        // A lip of drifted sand: low rounded drifts with one higher heap a period.
        using SKPath top = new();
        // The curve starts and ends at surfaceY - 6, so neighbouring periods join without a step;
        // move one end and the other has to follow.
        top.MoveTo(0, surfaceY - 6);
        top.CubicTo(period * 0.15f, surfaceY - 8, period * 0.22f, surfaceY - 20, period * 0.35f, surfaceY - 18);
        top.CubicTo(period * 0.48f, surfaceY - 16, period * 0.55f, surfaceY - 6, period * 0.7f, surfaceY - 8);
        top.CubicTo(period * 0.82f, surfaceY - 10, period * 0.9f, surfaceY - 6, period, surfaceY - 6);
        using SKPath lip = new(top);
        lip.LineTo(period, surfaceY + 10);
        lip.QuadTo(period * 0.5f, surfaceY + 16, 0, surfaceY + 10);
        lip.Close();
        ArtStyle.FillShaded(canvas, lip, Sand);
        // Only the open top curve is outlined. Stroking the closed lip would also draw its upright
        // sides, leaving a dark line at each period seam.
        ArtStyle.StrokeOutline(canvas, top);
    }
}
