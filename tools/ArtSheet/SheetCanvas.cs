/*
 * Shares the Skia work of the sheet writers: sprites and labels are drawn onto a canvas they pass
 * in, and SavePng writes the finished surface out. It keeps no images itself; DrawSprite fills a
 * dictionary that belongs to the caller.
 */
using DisasterDash.Game.Art;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.ArtSheet;

/// <summary>Drawing helpers shared by the sheets: sprites from textures, labels, the checker backdrop, PNG output.</summary>
internal static class SheetCanvas
{
    /// <summary>
    /// Mipmaps smooth sprites that are drawn smaller than their source.
    /// </summary>
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>Draws a sprite's source rectangle into a destination rectangle.</summary>
    public static void DrawSprite(SKCanvas canvas, Sprite sprite, SKRect dest, Dictionary<Texture, SKImage> images)
    {
        // A texture is converted on first use only. The new image stays in the dictionary, and the
        // caller must dispose it after the last draw.
        if (!images.TryGetValue(sprite.Texture, out SKImage? image))
        {
            image = SkiaTextures.ToImage(sprite.Texture);
            images[sprite.Texture] = image;
        }
        RectI s = sprite.Source;
        using SKPaint paint = new() { IsAntialias = true };
        canvas.DrawImage(image, new SKRect(s.X, s.Y, s.X + s.Width, s.Y + s.Height), dest, Sampling, paint);
    }

    /// <summary>
    /// The point is the left end of the text's baseline, not its top corner.
    /// </summary>
    public static void Label(SKCanvas canvas, string text, float x, float y, float size, SKColor color)
    {
        using SKFont font = new(ArtText.Heavy, size);
        using SKPaint paint = new() { Color = color, IsAntialias = true };
        canvas.DrawText(text, x, y, SKTextAlign.Left, font, paint);
    }

    public static void SavePng(SKSurface surface, string path)
    {
        // The full path is taken first so that a bare file name also yields a directory; for a
        // root the result is null. The file is created only after encoding succeeds, so a failed
        // encoding does not overwrite an existing sheet.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        using SKImage image = surface.Snapshot();
        using SKPixmap pixels = image.PeekPixels() ?? throw new InvalidOperationException("the sheet has no pixels");
        using SKData data = pixels.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed");
        using FileStream file = File.Create(path);
        data.SaveTo(file);
        Console.WriteLine($"{path}: {image.Width}x{image.Height}, {new FileInfo(path).Length / 1024} KiB");
    }
}
