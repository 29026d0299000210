/*
 * Paints translucent effects centred in a box whose size the caller gives; nothing is kept between
 * calls. The magnet field and shield bubble are still pictures, while the other methods draw one
 * moment of an animation chosen by t, so a caller makes frames by stepping t. Radii and distances
 * are mostly fractions of the box, but stroke widths and the shield's shards are in fixed pixels
 * and do not scale with it. Keep t from 0 to 1: most alphas are cast to a byte without clamping.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Items;

/// <summary>Effects around the runner: magnet field, shield bubble and burst, star pickup, heal, and the explosion.</summary>
internal static class EffectPainter
{
    private static readonly SKColor Field = new(0xB0, 0x6B, 0xFF);
    private static readonly SKColor ShieldGlow = new(0x7F, 0xD0, 0xFF);
    private static readonly SKColor HealGreen = new(0x5A, 0xE0, 0x7A);

    /// <summary>A translucent field of rings, centred in a box of <paramref name="size"/>.</summary>
    public static void MagnetField(SKCanvas canvas, float size)
    {
        // The 4-pixel margin leaves room for the outer ring's stroke. In a 440 box the radius is
        // 216.
        float c = size / 2, r = size / 2 - 4;
        using SKPaint body = ArtStyle.RadialGradient(new SKPoint(c, c), r, Field.WithAlpha(0), Field.WithAlpha(70));
        canvas.DrawCircle(c, c, r, body);
        for (int i = 1; i <= 3; i++)
        {
            using SKPaint ring = ArtStyle.Stroke(Field.WithAlpha((byte)(40 + i * 40)), 3 + i);
            // Rings grow wider and more opaque outwards. For a radius of 216 they sit at 72, 144
            // and 214; the last is pulled in by 2 so that its 6-pixel stroke ends at 217, inside
            // the 220 half-box.
            canvas.DrawCircle(c, c, r * i / 3f - (i == 3 ? 2 : 0), ring);
        }
    }

    /// <summary>The shield bubble worn while a shield is up, centred in a box of <paramref name="size"/>.</summary>
    public static void ShieldBubble(SKCanvas canvas, float size)
    {
        float c = size / 2, r = size / 2 - 5;
        using SKPaint fill = ArtStyle.RadialGradient(new SKPoint(c, c), r, ShieldGlow.WithAlpha(20), ShieldGlow.WithAlpha(110));
        canvas.DrawCircle(c, c, r, fill);
        using SKPaint rim = ArtStyle.Stroke(ArtStyle.Lighten(ShieldGlow, 0.4f).WithAlpha(230), 5);
        canvas.DrawCircle(c, c, r, rim);
        using SKPaint shine = ArtStyle.Stroke(ArtStyle.White.WithAlpha(200), 7);
        // Angles run clockwise from the right, so 200 to 250 degrees puts the shine at the upper
        // left.
        canvas.DrawArc(new SKRect(c - r * 0.78f, c - r * 0.78f, c + r * 0.78f, c + r * 0.78f), 200, 50, false, shine);
    }

    /// <summary>The shield breaking: the bubble grows and splits into shards that fly out and fade (t from 0 to 1).</summary>
    public static void ShieldBurst(SKCanvas canvas, float size, float t)
    {
        float c = size / 2;
        byte alpha = (byte)(255 * (1 - t));
        // The ring grows from 0.3 to 0.45 of the box while its stroke thins from 12 to 2 pixels.
        float r = size * (0.3f + 0.15f * t);
        using SKPaint ring = ArtStyle.Stroke(ShieldGlow.WithAlpha((byte)(alpha * 0.8f)), 10 * (1 - t) + 2);
        canvas.DrawCircle(c, c, r, ring);
        const int shards = 10;
        for (int i = 0; i < shards; i++)
        {
            float a = i * MathF.Tau / shards + 0.3f;
            // Shards start on the ring and draw ahead of it, by 0.14 of the box at t = 1.
            float d = r + t * size * 0.14f;
            canvas.Save();
            canvas.Translate(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d);
            // Rotating after the translation spins the shard about its own centre. At t = 0 its
            // tip points straight outwards, then it turns by up to 2 radians.
            canvas.RotateRadians(a + t * 2);
            using SKPath shard = CoinPainter.Polygon([new(-12, -8), new(14, 0), new(-12, 8)]);
            using SKPaint p = ArtStyle.Fill(ArtStyle.Lighten(ShieldGlow, 0.3f).WithAlpha(alpha));
            canvas.DrawPath(shard, p);
            canvas.Restore();
        }
    }

    /// <summary>Stars bursting outwards and fading (t from 0 to 1), centred in a box of <paramref name="size"/>.</summary>
    public static void StarBurst(SKCanvas canvas, float size, float t)
    {
        float c = size / 2;
        // Squaring t holds the stars bright for longer: at t = 0.5 alpha is 191, where a linear
        // fade would give 127.
        byte alpha = (byte)(255 * (1 - t * t));
        using SKPaint flash = ArtStyle.RadialGradient(new SKPoint(c, c), size * 0.3f * (1 - t * 0.5f), ArtStyle.White.WithAlpha((byte)(alpha * 0.8f)), ArtStyle.Gold.WithAlpha(0));
        canvas.DrawCircle(c, c, size * 0.3f, flash);
        const int count = 7;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count - MathF.PI / 2;
            // Stars fly out while they shrink. In a 200 box at t = 0.5 they are 48 pixels from the
            // centre with an outer radius of 12.6.
            float d = size * (0.08f + 0.32f * t);
            float s = size * 0.09f * (1 - t * 0.6f);
            using SKPath star = CoinPainter.Star(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, s, s * 0.45f, 5);
            using SKPaint fill = ArtStyle.Fill(ArtStyle.Gold.WithAlpha(alpha));
            canvas.DrawPath(star, fill);
            using SKPaint line = ArtStyle.Stroke(ArtStyle.Ink.WithAlpha(alpha), 2.5f);
            canvas.DrawPath(star, line);
        }
    }

    /// <summary>Green crosses rising and a soft glow (t from 0 to 1), in a box <paramref name="w"/> × <paramref name="h"/>.</summary>
    public static void Heal(SKCanvas canvas, float w, float h, float t)
    {
        // The offset and factor keep the sine's argument between 0.12π and 0.97π, so alpha stays
        // positive. It starts near 94, peaks around t = 0.45 and ends near 24, so neither end is
        // blank.
        byte alpha = (byte)(255 * MathF.Sin(MathF.PI * (0.12f + 0.85f * t)));
        using SKPaint glow = ArtStyle.RadialGradient(new SKPoint(w / 2, h * 0.6f), w * 0.5f, HealGreen.WithAlpha((byte)(alpha / 2)), HealGreen.WithAlpha(0));
        canvas.DrawCircle(w / 2, h * 0.6f, w * 0.5f, glow);
        float[] xs = [0.3f, 0.55f, 0.75f, 0.42f];
        // Read with the same index as xs, so it needs an entry for each cross.
        float[] phase = [0f, 0.3f, 0.15f, 0.5f];
        for (int i = 0; i < xs.Length; i++)
        {
            // Each cross climbs from 0.85 to 0.15 of the height and wraps to the bottom. With
            // phase 0.5 and t = 0.625, p is 0.125, so that cross has just started again.
            float p = (t + phase[i]) % 1f;
            float x = w * xs[i], y = h * (0.85f - 0.7f * p);
            float s = w * 0.07f;
            byte a = (byte)(alpha * (1 - p * 0.5f));
            using SKPath cross = new();
            cross.AddRoundRect(new SKRect(x - s * 0.35f, y - s, x + s * 0.35f, y + s), 2, 2);
            // The two bars are merged before stroking; outlined separately, their edges would
            // cross in the middle.
            cross.AddRoundRect(new SKRect(x - s, y - s * 0.35f, x + s, y + s * 0.35f), 2, 2);
            using SKPath merged = Maps.LayerTools.Merge(new SKPath(cross));
            using SKPaint fill = ArtStyle.Fill(ArtStyle.Lighten(HealGreen, 0.2f).WithAlpha(a));
            canvas.DrawPath(merged, fill);
            using SKPaint line = ArtStyle.Stroke(ArtStyle.Ink.WithAlpha(a), 2.5f);
            canvas.DrawPath(merged, line);
        }
    }

    /// <summary>The explosion at phase t (0 flash, 0.3 fireball, 1 smoke gone), centred in a box of <paramref name="size"/>.</summary>
    public static void Boom(SKCanvas canvas, float size, float t)
    {
        float c = size / 2;
        // The flash is drawn alone. Its outer radius grows from 0.2 to almost 0.47 of the box
        // before smoke and fire take over.
        if (t < 0.15f)
        {
            using SKPath flash = CoinPainter.Star(c, c, size * (0.2f + t * 1.8f), size * (0.1f + t), 10);
            ArtStyle.DrawShape(canvas, flash, ArtStyle.White, 4);
            return;
        }
        // Growth runs from t = 0.15 to 0.55, and the smoke fades only after that, reaching zero at
        // t = 1.
        float grow = MathF.Min(1, (t - 0.15f) / 0.4f);
        float fade = t < 0.55f ? 1 : 1 - (t - 0.55f) / 0.45f;
        byte alpha = (byte)(255 * Math.Clamp(fade, 0, 1));
        // Puffs of smoke around the fireball, then the fire in four tones.
        Random rng = new(7);
        SKColor smoke = new(0x8A, 0x7E, 0x9E);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + (float)rng.NextDouble() * 0.4f;
            float d = size * (0.14f + 0.18f * grow);
            float r = size * (0.09f + 0.07f * grow) * (0.8f + (float)rng.NextDouble() * 0.4f);
            float px = c + MathF.Cos(a) * d, py = c + MathF.Sin(a) * d - size * 0.08f * t;
            using SKPaint p = ArtStyle.Fill(smoke.WithAlpha(alpha));
            canvas.DrawCircle(px, py, r, p);
            using SKPaint rim = ArtStyle.Stroke(ArtStyle.Ink.WithAlpha(alpha), 3);
            canvas.DrawCircle(px, py, r, rim);
            using SKPaint hi = ArtStyle.Fill(ArtStyle.Lighten(smoke, 0.3f).WithAlpha(alpha));
            canvas.DrawCircle(px - r * 0.25f, py - r * 0.3f, r * 0.45f, hi);
        }
        // Full fire until t = 0.4, then a linear shrink to nothing at 0.75, where the smoke is
        // still fading.
        float fire = t < 0.75f ? 1 - MathF.Max(0, t - 0.4f) / 0.35f : 0;
        if (fire > 0)
        {
            SKColor[] tones = [ArtStyle.OrangeDeep, ArtStyle.Orange, ArtStyle.Warning, new SKColor(0xFF, 0xF6, 0xC8)];
            for (int k = 0; k < tones.Length; k++)
            {
                // Largest tone first, so each smaller, paler ball lands on top; at full size the
                // radii are 0.4, 0.315, 0.23 and 0.145 of the box. Only the first gets an outline.
                float r = size * (0.4f - k * 0.085f) * (0.6f + 0.4f * grow) * fire;
                using SKPath ball = CoinPainter.Star(c, c, r * 1.12f, r * 0.86f, 9);
                using SKPaint p = ArtStyle.Fill(tones[k]);
                canvas.DrawPath(ball, p);
                if (k == 0)
                    ArtStyle.StrokeOutline(canvas, ball, 4);
            }
        }
    }
}
