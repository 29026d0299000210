using System.Numerics;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.Game.Art.Maps;

/// <summary>
/// Composes a map as a player sees it: the sky, the strips scrolled by parallax, and a run of ground
/// with a pit, at the run's framing (10 units of view height, the walk line low in the frame).
/// </summary>
public static class MapPreview
{
    public const int PreviewWidth = 640;
    public const int PreviewHeight = 360;

    /// <summary>Where the ground's walk line stands, as a share of the height from the top.</summary>
    public const float WalkLine = 0.76f;

    /// <summary>Renders the map at any size; <paramref name="scroll"/> is the distance run, in units.</summary>
    public static Texture Render(MapArt art, int width, int height, float scroll = 3.3f) =>
        SkiaTextures.Draw($"{art.Map}/view", width, height, c =>
        {
            for (int i = 0; i < art.Layers.Count; i++)
            {
                using SKImage image = SkiaTextures.ToImage(art.Layers[i].Texture);
                ComposeLayer(c, width, height, i, image, art.Layers[i].Source, scroll);
            }
            ComposeGround(c, width, height, art.GroundBegin, art.GroundMid, art.GroundEnd, scroll);
        });

    /// <summary>
    /// Composes the preview from layers drawn one at a time (<paramref name="drawLayer"/> paints layer i on a
    /// canvas of its size) into one native bitmap of the largest size, reused: a layer is composed and gone
    /// before the next is drawn, and none is ever a texture. The same pixels as <see cref="Render"/>.
    /// </summary>
    internal static Sprite Draw(string key, IReadOnlyList<(int Width, int Height)> layerSizes, Action<int, SKCanvas> drawLayer,
        Sprite begin, Sprite mid, Sprite end)
    {
        string name = $"{key}/preview";
        int maxWidth = layerSizes.Max(l => l.Width), maxHeight = layerSizes.Max(l => l.Height);
        Texture t = SkiaTextures.Draw(name, PreviewWidth, PreviewHeight, c =>
        {
            using SKBitmap scratch = new(new SKImageInfo(maxWidth, maxHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
            for (int i = 0; i < layerSizes.Count; i++)
            {
                (int w, int h) = layerSizes[i];
                using (SKCanvas layerCanvas = new(scratch))
                {
                    layerCanvas.Clear(SKColors.Transparent);
                    layerCanvas.ClipRect(new SKRect(0, 0, w, h));
                    drawLayer(i, layerCanvas);
                    layerCanvas.Flush();
                }
                using SKImage image = SKImage.FromPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), scratch.GetPixels(), scratch.RowBytes);
                ComposeLayer(c, PreviewWidth, PreviewHeight, i, image, new RectI(0, 0, w, h), 3.3f);
            }
            ComposeGround(c, PreviewWidth, PreviewHeight, begin, mid, end, 3.3f);
        });
        return SkiaTextures.Sprite(t, new Vector2(0.5f, 0.5f), PreviewHeight / 10f, name);
    }

    private static void ComposeLayer(SKCanvas canvas, int width, int height, int index, SKImage image, RectI source, float scroll)
    {
        float unit = height / 10f;
        using SKPaint paint = new() { IsAntialias = false };
        SKSamplingOptions sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);
        float tileWidth = height * source.Width / (float)source.Height;
        if (index == 0)
        {
            canvas.DrawImage(image, new SKRect(0, 0, Math.Max(width, tileWidth), height), sampling, paint);
            return;
        }
        float offset = scroll * unit * index % tileWidth;
        for (float x = -offset; x < width; x += tileWidth)
            canvas.DrawImage(image, new SKRect(x, 0, x + tileWidth, height), sampling, paint);
    }

    private static void ComposeGround(SKCanvas canvas, int width, int height, Sprite begin, Sprite mid, Sprite end, float scroll)
    {
        float unit = height / 10f;
        using SKPaint paint = new() { IsAntialias = false };
        SKSamplingOptions sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);
        // Units of begin + mids + end with a 1.4-unit pit between, scrolled by the ground's speed.
        float walkY = height * WalkLine;
        float pieceTop = walkY - MapArt.FringeHeight * unit;
        Sprite[] unitPieces = [begin, mid, mid, mid, end];
        float unitWidth = 0;
        foreach (Sprite s in unitPieces)
            unitWidth += s.Size.X;
        float period = (unitWidth + 1.4f) * unit;
        float start = -(scroll * unit * 2.2f % period) - unit;
        for (float x0 = start; x0 < width; x0 += period)
        {
            float x = x0;
            foreach (Sprite s in unitPieces)
            {
                using SKImage img = SkiaTextures.ToImage(s.Texture);
                SKRect dest = new(x, pieceTop, x + s.Size.X * unit, pieceTop + s.Size.Y * unit);
                SKRect src = new(s.Source.X, s.Source.Y, s.Source.X + s.Source.Width, s.Source.Y + s.Source.Height);
                canvas.DrawImage(img, src, dest, sampling, paint);
                x = dest.Right;
            }
        }
    }
}
