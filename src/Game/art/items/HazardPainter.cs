/*
 * Draws the TNT crate, saw blade and rocket in fixed design coordinates, layer by layer from back
 * to front. None of the methods scales the canvas, so the caller must set any scale first, as the
 * item factory does for the crate and the saw. The colliders are described apart from the drawing:
 * RocketBodyPolygon repeats the rocket's body in numbers, and the factory holds those of the crate
 * and saw. Moving a body edge here therefore means changing its outline as well.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Items;

/// <summary>The hazards, drawn to read as danger at a glance: red, hazard stripes, teeth and fire.</summary>
internal static class HazardPainter
{
    private static readonly SKColor CrateRed = new(0xD8, 0x33, 0x2C);
    private static readonly SKColor Wood = new(0xA8, 0x62, 0x32);
    private static readonly SKColor Blade = new(0xC9, 0xD3, 0xE0);
    private static readonly SKColor Flame = new(0xFF, 0x9A, 0x1F);
    private static readonly SKColor FlameCore = new(0xFF, 0xF2, 0x9A);

    /// <summary>A TNT crate standing on the bottom of a 128 × 150 box (the fuse rises above the crate).</summary>
    public static void Tnt(SKCanvas canvas, float spark)
    {
        // The factory repeats these four edges in the crate's collider outline, so change both
        // together.
        const float top = 28, bottom = 146, left = 6, right = 122;
        // Fuse with its spark.
        using SKPath fuse = new();
        // The fuse starts 4 pixels below the crate's top and is drawn first, so the crate hides
        // its lower end.
        fuse.MoveTo(76, top + 4);
        fuse.QuadTo(86, top - 16, 100, top - 14);
        using SKPaint fusePaint = ArtStyle.Stroke(ArtStyle.Ink, 6);
        canvas.DrawPath(fuse, fusePaint);
        using SKPath burst = CoinPainter.Star(100, top - 14, 14 + spark * 4, 5, 8);
        ArtStyle.DrawShape(canvas, burst, ArtStyle.Warning, 3);
        ArtStyle.Gloss(canvas, 100, top - 14, 4, 4, 255);

        ArtStyle.DrawRoundRect(canvas, new SKRect(left, top, right, bottom), 8, Wood);
        using SKPaint plank = ArtStyle.Stroke(ArtStyle.Shade(Wood), 4);
        // The planks span the crate, but the label drawn next covers their middle, leaving them
        // visible only at the sides.
        canvas.DrawLine(left + 4, top + 40, right - 4, top + 40, plank);
        canvas.DrawLine(left + 4, top + 80, right - 4, top + 80, plank);
        SKRect label = new(left + 12, top + 22, right - 12, bottom - 22);
        ArtStyle.DrawRoundRect(canvas, label, 6, CrateRed, 4);
        Maps.IndustryShapes.HazardStripes(canvas, new SKRect(label.Left + 2, label.Bottom - 16, label.Right - 2, label.Bottom - 2), 10, ArtStyle.Warning, ArtStyle.Ink);
        ArtText.Draw(canvas, "TNT", 64, label.Top + 44, 40, ArtStyle.White, 3.5f);
        using SKPaint corner = ArtStyle.Fill(ArtStyle.Ink);
        foreach (SKPoint p in new SKPoint[] { new(left + 10, top + 10), new(right - 10, top + 10), new(left + 10, bottom - 10), new(right - 10, bottom - 10) })
            canvas.DrawCircle(p, 4, corner);
    }

    /// <summary>A spinning saw blade centred in a 160-pixel box; the game turns it.</summary>
    public static void Saw(SKCanvas canvas)
    {
        const float c = 80, outer = 74, inner = 60;
        const int teeth = 14;
        using SKPath blade = new();
        for (int i = 0; i < teeth; i++)
        {
            float a0 = i * MathF.Tau / teeth;
            // The tip sits 70 percent of the way through the tooth. With 14 teeth a step is about
            // 25.7 degrees and the tip comes at 18, giving a long slope and a short drop that make
            // the teeth lean one way.
            float a1 = a0 + MathF.Tau / teeth * 0.7f;
            float a2 = a0 + MathF.Tau / teeth;
            SKPoint root = new(c + MathF.Cos(a0) * inner, c + MathF.Sin(a0) * inner);
            SKPoint tip = new(c + MathF.Cos(a1) * outer, c + MathF.Sin(a1) * outer);
            SKPoint next = new(c + MathF.Cos(a2) * inner, c + MathF.Sin(a2) * inner);
            // Only the first tooth needs a starting point, because each tooth ends on the root of
            // the next.
            if (i == 0)
                blade.MoveTo(root);
            blade.LineTo(tip);
            blade.LineTo(next);
        }
        blade.Close();
        ArtStyle.FillShaded(canvas, blade, Blade);
        ArtStyle.StrokeOutline(canvas, blade);
        // Motion arcs and the hub, red for danger.
        using SKPaint groove = ArtStyle.Stroke(ArtStyle.Darken(Blade, 0.25f), 4);
        // Grooves and shines come in pairs half a turn apart, so the markings stay balanced around
        // the hub as the blade turns.
        canvas.DrawArc(new SKRect(c - 44, c - 44, c + 44, c + 44), 200, 70, false, groove);
        canvas.DrawArc(new SKRect(c - 44, c - 44, c + 44, c + 44), 20, 70, false, groove);
        using SKPaint shine = ArtStyle.Stroke(ArtStyle.White.WithAlpha(200), 5);
        canvas.DrawArc(new SKRect(c - 52, c - 52, c + 52, c + 52), 110, 50, false, shine);
        canvas.DrawArc(new SKRect(c - 52, c - 52, c + 52, c + 52), 290, 50, false, shine);
        // The hub goes on after the blade and its arcs, with the steel bolt on top of the red
        // disc.
        ArtStyle.DrawCircle(canvas, c, c, 26, ArtStyle.Danger);
        ArtStyle.DrawCircle(canvas, c, c, 9, ArtStyle.Steel, 4);
    }

    /// <summary>A rocket flying left, body in a 200 × 90 box at the left of the frame, flame trailing right.</summary>
    public static void Rocket(SKCanvas canvas, int frame)
    {
        const float cy = 45;
        // Exhaust flame: flickers between frames by length and width.
        float[] lengths = [70, 90, 78, 96];
        float[] widths = [20, 24, 18, 22];
        // The remainder lets a frame counter run on past 3, but a negative frame would give a
        // negative index and throw. The longest flame ends at 176 + 96 = 272, inside the factory's
        // 280-pixel frame.
        float len = lengths[frame % 4], w = widths[frame % 4];
        using SKPath flame = new();
        // The flame starts at x = 176 and the body reaches 180, so the body painted later covers
        // the flame's flat base.
        flame.MoveTo(176, cy - w);
        flame.QuadTo(176 + len * 0.6f, cy - w * 0.9f, 176 + len, cy);
        flame.QuadTo(176 + len * 0.6f, cy + w * 0.9f, 176, cy + w);
        flame.Close();
        ArtStyle.DrawShape(canvas, flame, Flame, 4);
        using SKPath core = new();
        core.MoveTo(176, cy - w * 0.5f);
        core.QuadTo(176 + len * 0.4f, cy - w * 0.4f, 176 + len * 0.6f, cy);
        core.QuadTo(176 + len * 0.4f, cy + w * 0.4f, 176, cy + w * 0.5f);
        core.Close();
        using SKPaint corePaint = ArtStyle.Fill(FlameCore);
        canvas.DrawPath(core, corePaint);

        // Fins, body, nose and window.
        using SKPath fins = new();
        // The fins' inner edges lie 18 pixels from the centre line, under the body, which is at
        // least 22 high on each side and is painted over them.
        fins.MoveTo(140, cy - 18);
        fins.LineTo(176, cy - 40);
        fins.LineTo(184, cy - 18);
        fins.Close();
        fins.MoveTo(140, cy + 18);
        fins.LineTo(176, cy + 40);
        fins.LineTo(184, cy + 18);
        fins.Close();
        ArtStyle.DrawShape(canvas, fins, ArtStyle.Danger);
        using SKPath body = new();
        body.MoveTo(10, cy);
        body.QuadTo(30, cy - 26, 60, cy - 26);
        body.LineTo(180, cy - 22);
        body.LineTo(180, cy + 22);
        body.LineTo(60, cy + 26);
        body.QuadTo(30, cy + 26, 10, cy);
        body.Close();
        ArtStyle.FillShaded(canvas, body, ArtStyle.Steel);
        using SKPath nose = new();
        nose.MoveTo(10, cy);
        nose.QuadTo(30, cy - 26, 56, cy - 26);
        nose.LineTo(56, cy + 26);
        nose.QuadTo(30, cy + 26, 10, cy);
        nose.Close();
        ArtStyle.FillShaded(canvas, nose, ArtStyle.Danger);
        Maps.IndustryShapes.HazardStripes(canvas, new SKRect(120, cy - 23, 138, cy + 23), 7, ArtStyle.Warning, ArtStyle.Ink);
        // The outline waits until nose and stripes are filled, or they would paint over parts of
        // it. The seam that follows covers the nose's straight back edge.
        ArtStyle.StrokeOutline(canvas, body);
        using SKPaint seam = ArtStyle.OutlinePaint(3.5f);
        canvas.DrawLine(56, cy - 25, 56, cy + 25, seam);
        ArtStyle.DrawCircle(canvas, 86, cy, 11, ArtStyle.GemBlue, 4);
        ArtStyle.Gloss(canvas, 82, cy - 4, 4, 3, 230);
    }

    /// <summary>The rocket's body outline in its frame's pixels (nose to tail, fins excluded).</summary>
    public static SKPoint[] RocketBodyPolygon() =>
        [new(10, 45), new(30, 26), new(60, 19), new(180, 23), new(180, 67), new(60, 71), new(30, 64)];
}
