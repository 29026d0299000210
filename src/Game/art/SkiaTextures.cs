using System.Numerics;
using System.Runtime.InteropServices;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.Game.Art;

/// <summary>
/// Turns SkiaSharp drawings into engine textures and sprites: draw on a transparent premultiplied RGBA
/// canvas (y down, origin top-left), copy the pixels into a <see cref="Texture"/>, cut sprites from it.
/// </summary>
public static class SkiaTextures
{
    /// <summary>Draws a texture of the given pixel size; the canvas starts transparent and anti-aliasing is up to the paints.</summary>
    public static Texture Draw(string name, int width, int height, Action<SKCanvas> draw) =>
        new(name, width, height, DrawPixels(name, width, height, draw));

    /// <summary>Draws into new pixels of the given size (premultiplied RGBA), for a texture's <see cref="Texture.Paint"/>.</summary>
    public static byte[] DrawPixels(string name, int width, int height, Action<SKCanvas> draw)
    {
        SKImageInfo info = new(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The canvas draws straight into the texture's own bytes: no second copy of the picture exists
        // while it is drawn, and none is left behind in the drawing thread's native heap.
        byte[] pixels = GC.AllocateUninitializedArray<byte>(info.BytesSize);
        GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using SKBitmap bitmap = new();
            if (!bitmap.InstallPixels(info, pin.AddrOfPinnedObject(), info.RowBytes))
                throw new InvalidOperationException($"could not draw {name} ({width}x{height})");
            using SKCanvas canvas = new(bitmap);
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        finally
        {
            pin.Free();
        }
        return pixels;
    }

    /// <summary>
    /// Draws <paramref name="count"/> animation frames side by side in one texture; each frame gets a
    /// canvas translated to its own cell (0,0 at the cell's top-left) and clipped to it.
    /// </summary>
    public static Texture DrawStrip(string name, int frameWidth, int frameHeight, int count, Action<SKCanvas, int> drawFrame)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        return Draw(name, frameWidth * count, frameHeight, canvas =>
        {
            for (int i = 0; i < count; i++)
            {
                canvas.Save();
                canvas.Translate(i * frameWidth, 0);
                canvas.ClipRect(new SKRect(0, 0, frameWidth, frameHeight));
                drawFrame(canvas, i);
                canvas.Restore();
            }
        });
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Sprite(Texture texture, Vector2 pivot, float pixelsPerUnit = ArtStyle.PixelsPerUnit, string? name = null) =>
        new(texture, new RectI(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit, name ?? texture.Name);

    /// <summary>A sprite cut from a pixel rectangle of a texture.</summary>
    public static Sprite Sprite(Texture texture, RectI source, Vector2 pivot, float pixelsPerUnit = ArtStyle.PixelsPerUnit, string? name = null) =>
        new(texture, source, pivot, pixelsPerUnit, name);

    /// <summary>Draws a texture and returns one sprite covering it.</summary>
    public static Sprite DrawSprite(string name, int width, int height, Vector2 pivot, Action<SKCanvas> draw, float pixelsPerUnit = ArtStyle.PixelsPerUnit) =>
        Sprite(Draw(name, width, height, draw), pivot, pixelsPerUnit, name);

    /// <summary>Draws an animation strip and returns one sprite a frame, named "name/0", "name/1", ...</summary>
    public static Sprite[] DrawFrames(string name, int frameWidth, int frameHeight, int count, Vector2 pivot,
        Action<SKCanvas, int> drawFrame, float pixelsPerUnit = ArtStyle.PixelsPerUnit)
    {
        Texture strip = DrawStrip(name, frameWidth, frameHeight, count, drawFrame);
        Sprite[] frames = new Sprite[count];
        for (int i = 0; i < count; i++)
            frames[i] = new Sprite(strip, new RectI(i * frameWidth, 0, frameWidth, frameHeight), pivot, pixelsPerUnit, $"{name}/{i}");
        return frames;
    }

    /// <summary>The same sprite with a collider outline, given in the sprite's pixels (x right, y down from its top-left).</summary>
    public static Sprite WithOutline(Sprite sprite, IReadOnlyList<SKPoint> pixelOutline)
    {
        float pivotX = sprite.Pivot.X * sprite.Source.Width;
        float pivotY = (1 - sprite.Pivot.Y) * sprite.Source.Height;
        Vector2[] local = new Vector2[pixelOutline.Count];
        // Counter-clockwise in y-up units is clockwise in y-down pixels: walk the pixel points as given
        // and reverse when their winding in y-down space is counter-clockwise.
        for (int i = 0; i < local.Length; i++)
            local[i] = new Vector2((pixelOutline[i].X - pivotX) / sprite.PixelsPerUnit, (pivotY - pixelOutline[i].Y) / sprite.PixelsPerUnit);
        if (SignedArea(local) < 0)
            Array.Reverse(local);
        return new Sprite(sprite.Texture, sprite.Source, sprite.Pivot, sprite.PixelsPerUnit, sprite.Name) { Outline = local, Border = sprite.Border };
    }

    /// <summary>The same sprite with nine-slice insets (pixels from each side).</summary>
    public static Sprite WithBorder(Sprite sprite, SpriteBorder border) =>
        new(sprite.Texture, sprite.Source, sprite.Pivot, sprite.PixelsPerUnit, sprite.Name) { Outline = sprite.Outline, Border = border };

    private static float SignedArea(Vector2[] polygon)
    {
        float area = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2;
    }

    /// <summary>Wraps texture bytes back into a Skia image (for contact sheets and tests).</summary>
    public static SKImage ToImage(Texture texture)
    {
        SKImageInfo info = new(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        return SKImage.FromPixelCopy(info, texture.Pixels, texture.Width * 4);
    }
}
