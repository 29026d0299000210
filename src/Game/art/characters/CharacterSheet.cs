/*
 * Lays all the characters out on one tall PNG so that their frames can be compared by eye. Render
 * draws the full art set, then runs Block twice per character: first without a canvas to add up
 * the heights, then with one to paint. Both passes share the same layout arithmetic, so the image
 * size fits what is drawn. Within a block, groups flow left to right and wrap into rows, and each
 * frame gets a backdrop before its sprite.
 */
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// A contact sheet of every character: portrait and name, then each animation's frames in order over
/// a day or a night backdrop (alternating, to check that everyone reads on light and dark maps).
/// </summary>
internal static class CharacterSheet
{
    private const int Margin = 16;
    private const int LabelHeight = 22;
    /// <summary>
    /// Width available to the rows, without the margins; the image itself is 1800 + 2 * 16 = 1832
    /// pixels wide.
    /// </summary>
    private const int LineWidth = 1800;

    /// <summary>
    /// The first colour is at the top of the cell, the second at the bottom; Night follows the same
    /// order.
    /// </summary>
    private static readonly SKColor[] Day = [new(0x4A, 0xB8, 0xF0), new(0xD4, 0xF4, 0xFF)];
    private static readonly SKColor[] Night = [new(0x1B, 0x1E, 0x4A), new(0x5A, 0x3E, 0x8C)];

    /// <summary>Draws all seven characters to a PNG at <paramref name="path"/>, frames scaled by <paramref name="scale"/>.</summary>
    public static void Render(string path, float scale = 0.5f)
    {
        IReadOnlyList<CharacterArt> all = CharacterArtFactory.CreateAll();
        int width = LineWidth + 2 * Margin;
        int height = Margin;
        // The surface needs its height before anything can be drawn. Block returns a height that
        // does not depend on top, so measuring at 0 is enough. The scale must match the drawing
        // pass.
        foreach (CharacterArt art in all)
            height += Block(null, art, 0, scale, false) + Margin;
        using SKSurface surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(ArtStyle.Cream);
        int y = Margin;
        for (int i = 0; i < all.Count; i++)
            y += Block(canvas, all[i], y, scale, i % 2 == 1) + Margin;
        using SKImage image = surface.Snapshot();
        using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream file = File.Create(path);
        png.SaveTo(file);
    }

    /// <summary>Lays out (and, with a canvas, draws) one character's block; returns its height.</summary>
    private static int Block(SKCanvas? canvas, CharacterArt art, int top, float scale, bool night)
    {
        using SKFont font = new(ArtText.Heavy, 16);
        using SKPaint ink = ArtStyle.Fill(ArtStyle.Ink);
        // The menu animations have an atlas of their own: one image per texture the frames come from.
        Dictionary<Texture, SKImage> images = new(ReferenceEqualityComparer.Instance);
        SKImage? image = canvas is null ? null : ImageOf(images, art.Atlas);
        int portrait = CharacterArt.PortraitSize;
        if (canvas is not null && image is not null)
        {
            Blit(canvas, image, art.Portrait, new SKRect(Margin, top, Margin + portrait, top + portrait));
            canvas.DrawText(art.Name, Margin + portrait + 10, top + portrait / 2f, SKTextAlign.Left, font, ink);
        }
        // x is the offset within the row, y the top of the row and row the height of its tallest
        // group so far.
        int x = 0, y = top + portrait + 6, row = 0;
        foreach (SpriteGroup group in art.Groups)
        {
            // The portrait's group has a single frame and has its place at the head of the block,
            // so it gets no row.
            if (group.Frames.Count < 2 && group.Frames[0] == art.Portrait)
                continue;
            // Dividing by the relative pixel density shows menu frames at the same size as world
            // frames. At scale 0.5 a world frame is 224 * 0.5 = 112 wide, and a menu frame is 336
            // * 0.5 / 1.5 = 112 too.
            float cellWidth = group.Frames[0].Source.Width * scale / (group.Frames[0].PixelsPerUnit / ArtStyle.PixelsPerUnit);
            float cellHeight = group.Frames[0].Source.Height * scale / (group.Frames[0].PixelsPerUnit / ArtStyle.PixelsPerUnit);
            int groupWidth = (int)(cellWidth * group.Frames.Count);
            // A group moves to the next row whole. The x > 0 test keeps a group that already
            // starts a row from leaving an empty one above it.
            if (x > 0 && x + groupWidth > LineWidth)
            {
                y += row;
                x = 0;
                row = 0;
            }
            if (canvas is not null && image is not null)
            {
                canvas.DrawText(group.Name, Margin + x + 4, y + LabelHeight - 6, SKTextAlign.Left, font, ink);
                for (int f = 0; f < group.Frames.Count; f++)
                {
                    SKRect cell = SKRect.Create(Margin + x + f * cellWidth, y + LabelHeight, cellWidth, cellHeight);
                    Backdrop(canvas, cell, group.Frames[f], night);
                    Blit(canvas, ImageOf(images, group.Frames[f].Texture), group.Frames[f], cell);
                }
            }
            x += groupWidth + 12;
            row = Math.Max(row, (int)cellHeight + LabelHeight + 6);
        }
        // The images are shared by all frames of the block, so they can go only after the last
        // group is drawn.
        foreach (SKImage drawn in images.Values)
            drawn.Dispose();
        // The last row was never added to y, hence the extra row here.
        return y + row - top;
    }

    /// <summary>
    /// Converts each texture once and keeps the image in the dictionary, whose owner, Block,
    /// disposes it.
    /// </summary>
    private static SKImage ImageOf(Dictionary<Texture, SKImage> images, Texture texture)
    {
        if (!images.TryGetValue(texture, out SKImage? image))
            images[texture] = image = SkiaTextures.ToImage(texture);
        return image;
    }

    private static void Backdrop(SKCanvas canvas, SKRect cell, Sprite frame, bool night)
    {
        SKColor[] sky = night ? Night : Day;
        using SKPaint back = ArtStyle.VerticalGradient(cell.Top, cell.Bottom, sky[0], sky[1]);
        canvas.DrawRect(cell, back);
        float ground = cell.Bottom - cell.Height * frame.Pivot.Y;
        using SKPaint line = ArtStyle.Stroke(ArtStyle.Ink.WithAlpha(90), 1);
        canvas.DrawLine(cell.Left, ground, cell.Right, ground, line);
        canvas.DrawLine(cell.MidX, ground - 4, cell.MidX, ground + 4, line);
    }

    private static void Blit(SKCanvas canvas, SKImage image, Sprite sprite, SKRect dest)
    {
        RectI s = sprite.Source;
        canvas.DrawImage(image, SKRect.Create(s.X, s.Y, s.Width, s.Height), dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
    }
}
