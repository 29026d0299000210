/*
 * Paints the effects around a figure in three passes, which FigurePainter.Draw places in its
 * drawing order: Ground before the figure is lifted, Behind before the body and Front after it.
 * Each effect has a strength in the pose and is skipped at zero or below. Sizes are in figure
 * units, since the canvas is already scaled, and negative y is up. Nothing is random or
 * remembered, so motion comes only from the pose values changing between calls.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Characters.ShapeTools;

namespace DisasterDash.Game.Art.Characters;

/// <summary>Effects around a figure: dust, speed streaks, the revival glow and sparkles, knock-out stars.</summary>
internal static class FigureEffects
{
    private static readonly SKColor Dust = new(0xF2, 0xE6, 0xD0);
    private static readonly SKColor GlowInner = new(0xFF, 0xF1, 0xA8);

    /// <summary>At ground level, not lifted with the figure: the dust of a take-off stays where it was kicked up.</summary>
    public static void Ground(SKCanvas canvas, Pose pose)
    {
        // Opacity climbs 1.6 times as fast as Dust and is capped, so the puffs are at full
        // strength from Dust 0.625 on, while they keep growing and drifting.
        if (pose.Dust <= 0)
            return;
        using SKPaint puff = ArtStyle.Fill(Dust.WithAlpha((byte)(230 * MathF.Min(1, pose.Dust * 1.6f))));
        using SKPaint rim = ArtStyle.Stroke(ArtStyle.Ink.WithAlpha((byte)(150 * MathF.Min(1, pose.Dust * 1.6f))), 3);
        ReadOnlySpan<float> xs = [-34, -16, -52, 2];
        ReadOnlySpan<float> sizes = [12, 9, 8, 6];
        for (int i = 0; i < xs.Length; i++)
        {
            float size = sizes[i] * (0.6f + pose.Dust);
            // Puffs slide left as Dust grows, even ones twice as far as odd ones, so the cloud
            // spreads. At Dust 0.5 the first has radius 12 * 1.1 = 13.2 and sits at x = -34 - 7 =
            // -41.
            SKPoint p = new(xs[i] - pose.Dust * 14 * (i % 2 == 0 ? 1 : 0.5f), -size * 0.8f);
            canvas.DrawCircle(p, size, puff);
            canvas.DrawCircle(p, size, rim);
        }
    }

    public static void Behind(SKCanvas canvas, CharacterLook look, Pose pose, SKPoint chest)
    {
        if (pose.Glow > 0)
        {
            // Glow is expected to stay within 0 to 1, because the alpha products are cast to a
            // byte; over that range the halo grows from 64 to 90.
            float radius = 64 + 26 * pose.Glow;
            using SKPaint halo = ArtStyle.RadialGradient(chest, radius, GlowInner.WithAlpha((byte)(235 * pose.Glow)), GlowInner.WithAlpha(0));
            canvas.DrawCircle(chest, radius, halo);
            using SKPaint ray = ArtStyle.Fill(ArtStyle.Lighten(look.Accent, 0.5f).WithAlpha((byte)(120 * pose.Glow)));
            using SKPath rays = new();
            for (int i = 0; i < 8; i++)
            {
                // Wedges stand 45 degrees apart, and the whole fan turns by half a gap as Glow
                // goes from 0 to 1.
                float a = i * 45 + 22.5f * pose.Glow;
                rays.MoveTo(OnCircle(chest, 18, a - 7));
                rays.LineTo(OnCircle(chest, radius * 0.95f, a));
                rays.LineTo(OnCircle(chest, 18, a + 7));
                rays.Close();
            }
            canvas.DrawPath(rays, ray);
        }
        if (pose.Streaks > 0)
        {
            using SKPaint ink = ArtStyle.Stroke(ArtStyle.Ink.WithAlpha((byte)(140 * pose.Streaks)), 9);
            using SKPaint light = ArtStyle.Stroke(ArtStyle.White.WithAlpha((byte)(230 * pose.Streaks)), 5);
            ReadOnlySpan<float> ys = [-125, -92, -58, -28];
            ReadOnlySpan<float> lengths = [34, 52, 44, 30];
            for (int i = 0; i < ys.Length; i++)
            {
                float x0 = -48 - (i % 2) * 12, x1 = x0 - lengths[i] * pose.Streaks;
                // The wider ink line goes first, leaving a 2-unit dark border on each side of the
                // light one. At Streaks 0.5 the second streak runs from -60 to -86.
                canvas.DrawLine(x0, ys[i], x1, ys[i], ink);
                canvas.DrawLine(x0, ys[i], x1, ys[i], light);
            }
        }
    }

    public static void Front(SKCanvas canvas, CharacterLook look, Pose pose, SKPoint chest, SKPoint head)
    {
        if (pose.Stars > 0)
        {
            // Three stars on a flat orbit above the knocked-out head.
            SKPoint centre = new(head.X, head.Y - look.HeadRadius * 1.15f);
            for (int i = 0; i < 3; i++)
            {
                // Stars sets the orbit's angle as well as switching it on: each unit turns it 40
                // degrees, so 9 units make a full round.
                float a = (i * 120 + pose.Stars * 40) * MathF.PI / 180f;
                SKPoint p = new(centre.X + MathF.Cos(a) * look.HeadRadius * 1.05f, centre.Y + MathF.Sin(a) * look.HeadRadius * 0.35f);
                // A positive sine is the lower, nearer side of the orbit, so stars swell to 10.5
                // there and shrink to 6.5 at the back.
                Star(canvas, p, 8.5f + MathF.Sin(a) * 2, 5, ArtStyle.Gold);
            }
        }
        if (pose.Sparkles > 0)
        {
            ReadOnlySpan<float> angles = [-60, 20, 150, -130, 95];
            ReadOnlySpan<float> distances = [62, 58, 56, 66, 48];
            for (int i = 0; i < angles.Length; i++)
            {
                // This stays within 0 to 1, giving radii from 5 to 12; the 2.1 offset per index
                // keeps the sparkles from pulsing together.
                float grow = 0.5f + 0.5f * MathF.Sin(pose.Sparkles * 1.7f + i * 2.1f);
                SKPoint p = OnCircle(chest, distances[i] + pose.Sparkles * 3, angles[i] - pose.Sparkles * 9);
                Star(canvas, p, 5 + 7 * grow, 4, i % 2 == 0 ? ArtStyle.White : GlowInner);
            }
        }
    }

    /// <summary>A pointed star with the house outline (thinner on small stars).</summary>
    private static void Star(SKCanvas canvas, SKPoint c, float radius, int points, SKColor color)
    {
        using SKPath star = new();
        float inner = points == 4 ? radius * 0.32f : radius * 0.45f;
        for (int i = 0; i < points * 2; i++)
        {
            // Starting at -90 puts the first tip straight up. Tips and inner corners alternate, so
            // a five-pointed star steps by 36 degrees.
            float a = -90 + i * 180f / points;
            SKPoint p = OnCircle(c, i % 2 == 0 ? radius : inner, a);
            if (i == 0)
                star.MoveTo(p);
            else
                star.LineTo(p);
        }
        star.Close();
        ArtStyle.DrawShape(canvas, star, color, 3);
    }
}
