/*
 * Turns the painters' drawing code into sprites, choosing each one's pixel size, pivot, frame
 * count and, for solid objects, collider outline. Each method passes a drawing callback to
 * DrawSprite or DrawFrames; for an animation the callback gets the frame index and turns it into
 * an angle, a phase or a table entry. Outlines are added afterwards through WithOutline, whose
 * returned sprite is the one to keep. They are written in the sprite's own pixels, so a painter
 * that draws under a scale needs its numbers scaled too. ItemArt calls these methods once each in
 * its constructor.
 */
using System.Numerics;
using DisasterDash.Platform.Rendering;
using SkiaSharp;
using static DisasterDash.Game.Art.SkiaTextures;

namespace DisasterDash.Game.Art.Items;

/// <summary>Draws each item sprite or animation; sizes are pixels at 100 a unit.</summary>
internal static class ItemArtFactory
{
    /// <summary>
    /// Used both to paint the water and to compute ItemArt.WaterSurfaceDepth, so the drawn surface
    /// and the reported one move together: 24 pixels are 0.24 units.
    /// </summary>
    public const float WaterSurfacePixels = 24f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Pivots count y upwards from the bottom, opposite to the canvas, so 0 is the bottom edge and
    /// the water's 1 is the top.
    /// </summary>
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>
    /// Eight steps of 22.5 degrees stop at 157.5. The next would be 180, which looks like frame 0,
    /// so leaving it out avoids a doubled frame in the loop.
    /// </summary>
    public static Sprite[] CoinSpin() =>
        DrawFrames("items/coin", 64, 64, 8, Centre, (c, i) => CoinPainter.Coin(c, 64, i * MathF.PI / 8));

    public static Sprite Gem() => DrawSprite("items/gem", 64, 64, Centre, c => CoinPainter.Gem(c, 64));

    public static Sprite Shield() => DrawSprite("items/shield", 128, 128, Centre, c => PowerUpPainter.Shield(c, 128));

    public static Sprite Medkit() => DrawSprite("items/medkit", 128, 128, Centre, c => PowerUpPainter.Medkit(c, 128));

    public static Sprite DoubleCoin() => DrawSprite("items/double_coin", 128, 128, Centre, c => PowerUpPainter.DoubleCoin(c, 128));

    public static Sprite Magnet() => DrawSprite("items/magnet", 128, 128, Centre, c => PowerUpPainter.Magnet(c, 128));

    public static Sprite MagnetField() => DrawSprite("items/magnet_field", 440, 440, Centre, c => EffectPainter.MagnetField(c, 440));

    public static Sprite ShieldBubble() => DrawSprite("items/shield_bubble", 240, 240, Centre, c => EffectPainter.ShieldBubble(c, 240));

    /// <summary>
    /// Dividing by the frame count ends at t = 5/6. At t = 1 the burst would be fully transparent
    /// and waste a frame.
    /// </summary>
    public static Sprite[] ShieldBurst() =>
        DrawFrames("items/shield_burst", 300, 300, 6, Centre, (c, i) => EffectPainter.ShieldBurst(c, 300, i / 6f));

    public static Sprite[] StarPickup() =>
        DrawFrames("items/star_pickup", 200, 200, 6, Centre, (c, i) => EffectPainter.StarBurst(c, 200, i / 6f));

    public static Sprite[] Heal() =>
        DrawFrames("items/heal", 160, 220, 8, Centre, (c, i) => EffectPainter.Heal(c, 160, 220, i / 8f));

    public static Sprite Water() =>
        DrawSprite("items/water", 256, 512, new Vector2(0.5f, 1f), c => WaterPainter.Body(c, 256, 512, WaterSurfacePixels));

    public static Sprite[] Bubbles()
    {
        int[] sizes = [20, 32, 48];
        Sprite[] bubbles = new Sprite[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            // A local inside the loop, so each callback captures its own size.
            int s = sizes[i];
            bubbles[i] = DrawSprite($"items/bubble{i}", s, s, Centre, c => WaterPainter.Bubble(c, s));
        }
        return bubbles;
    }

    public static Sprite[] Splash() =>
        DrawFrames("items/splash", 240, 180, 6, BottomCentre, (c, i) => WaterPainter.Splash(c, 240, 180, i / 6f));

    public static Sprite Tnt()
    {
        // Drawn in a 128 × 150 design box, scaled to a crate one unit wide at 100 pixels a unit.
        const float scale = 100f / 128f;
        Sprite s = DrawSprite("items/tnt", 100, 118, BottomCentre, c =>
        {
            c.Scale(scale);
            HazardPainter.Tnt(c, 1);
        });
        // The crate's design edges multiplied by 0.78125: x runs from about 4.7 to 95.3 and y from
        // 21.9 to 114.1. Fuse and spark stay outside the collider.
        return WithOutline(s, [new(6 * scale, 146 * scale), new(122 * scale, 146 * scale), new(122 * scale, 28 * scale), new(6 * scale, 28 * scale)]);
    }

    public static Sprite Saw()
    {
        const float scale = 140f / 160f;
        Sprite s = DrawSprite("items/saw", 140, 140, Centre, c =>
        {
            c.Scale(scale);
            HazardPainter.Saw(c);
        });
        SKPoint[] circle = new SKPoint[16];
        for (int i = 0; i < circle.Length; i++)
        {
            float a = i * MathF.Tau / circle.Length;
            // Already in sprite pixels. At scale 0.875 the tooth roots lie at 52.5 and the tips at
            // 64.75, so the radius of 60 runs between them.
            circle[i] = new SKPoint(70 + MathF.Cos(a) * 60, 70 + MathF.Sin(a) * 60);
        }
        return WithOutline(s, circle);
    }

    public static Sprite[] Rocket()
    {
        const int w = 280, h = 90;
        // The body spans x from 10 to 180, so its middle is 95. The frame's own centre, 140, would
        // be pulled back by the flame.
        Vector2 pivot = new(95f / w, 0.5f);
        Sprite[] frames = DrawFrames("items/rocket", w, h, 4, pivot, (c, i) => HazardPainter.Rocket(c, i));
        // One outline serves all frames, as only the flame changes and it is not part of the
        // collider.
        SKPoint[] body = HazardPainter.RocketBodyPolygon();
        for (int i = 0; i < frames.Length; i++)
            frames[i] = WithOutline(frames[i], body);
        return frames;
    }

    public static Sprite[] Jetpack() =>
        DrawFrames("items/jetpack", 128, 170, 4, Centre, (c, i) => PickupPainter.Jetpack(c, i, true));

    public static Sprite JetpackPickup() => DrawSprite("items/jetpack_pickup", 180, 190, BottomCentre, c =>
    {
        using SKPaint glow = ArtStyle.RadialGradient(new SKPoint(90, 100), 88, ArtStyle.Warning.WithAlpha(150), ArtStyle.Warning.WithAlpha(0));
        c.DrawCircle(90, 100, 88, glow);
        // Centres the 128-pixel-wide jetpack in the 180-pixel sprite: (180 - 128) / 2 = 26. The
        // glow is drawn before this because its coordinates belong to the whole sprite.
        c.Translate(26, 14);
        PickupPainter.Jetpack(c, 0, false);
    });

    public static Sprite[] Trampoline()
    {
        // One mat position per frame; the length also sets the frame count. The values swing from
        // 60 to 84, over to 40 and back to 60, so the bounce ends as it began.
        float[] mat = [60, 76, 84, 48, 40, 66, 56, 60];
        Sprite[] frames = DrawFrames("items/trampoline", 160, 120, mat.Length, BottomCentre, (c, i) => PickupPainter.Trampoline(c, mat[i]));
        // The outline is the same box in each frame, so the collider does not follow the mat.
        for (int i = 0; i < frames.Length; i++)
            frames[i] = WithOutline(frames[i], [new(14, 118), new(146, 118), new(146, 50), new(14, 50)]);
        return frames;
    }

    /// <summary>
    /// With nine steps, frames 0 and 1 are the flash, 2 to 6 show fire in smoke, and 7 and 8 are
    /// smoke alone.
    /// </summary>
    public static Sprite[] Boom() =>
        DrawFrames("items/boom", 256, 256, 9, Centre, (c, i) => EffectPainter.Boom(c, 256, i / 9f));
}
