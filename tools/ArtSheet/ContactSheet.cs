/*
 * Draws the sprites of each art set onto one tall PNG, with a title for each set and a label for
 * each group of frames. Write works in two passes over the same data: the first flows the groups
 * into rows and stores their positions as Placed records, the second draws from those records. The
 * passes are split because a surface needs its height when it is created. Textures are turned into
 * images once, in a dictionary that Write owns and DrawGroup hands on to SheetCanvas.
 */
using DisasterDash.Game.Art;
using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.ArtSheet;

/// <summary>One labelled sheet of every sprite and animation frame of the game, set by set.</summary>
internal static class ContactSheet
{
    private const int Width = 2400;
    private const int Margin = 24;
    /// <summary>
    /// Separates the frames within a group; GroupGap separates groups in a row and the rows
    /// themselves.
    /// </summary>
    private const int Gap = 10;
    private const int GroupGap = 34;
    private const float MaxFrameHeight = 96;
    private const float LabelHeight = 22;
    private const float TitleHeight = 44;

    /// <summary>
    /// X and Y are the top left corner of the label; the frames start LabelHeight below it.
    /// </summary>
    private readonly record struct Placed(SpriteGroup Group, float X, float Y, float Scale);

    public static void Write(string path)
    {
        ArtLibrary library = new();
        library.WarmUpAsync().GetAwaiter().GetResult();
        List<(string Title, IArtSet Set)> sections = [("Items and hazards", library.Items), ("Interface", library.Ui), ("Transitions", library.Transitions)];
        foreach (background b in Enum.GetValues<background>())
            sections.Add(($"Map: {b}", library.Map(b)));
        foreach (players p in Enum.GetValues<players>())
            sections.Add(($"Character: {p}", library.Character(p)));

        // Lay out first to learn the height, then draw.
        List<(string Title, float Y, List<Placed> Groups)> layout = [];
        float y = Margin;
        foreach ((string title, IArtSet set) in sections)
        {
            float top = y;
            y += TitleHeight;
            float x = Margin, rowHeight = 0;
            List<Placed> placed = [];
            foreach (SpriteGroup g in set.Groups)
            {
                float scale = ScaleFor(g);
                float w = GroupWidth(g, scale), h = GroupHeight(g, scale) + LabelHeight;
                // Wraps when the group would cross the right margin at 2376: at x = 2200 a width
                // of 200 ends at 2400 and moves down. The first test keeps a group wider than the
                // sheet at the start of its row, where wrapping would only leave an empty one.
                if (x > Margin && x + w > Width - Margin)
                {
                    x = Margin;
                    y += rowHeight + GroupGap;
                    rowHeight = 0;
                }
                placed.Add(new Placed(g, x, y, scale));
                x += w + GroupGap;
                rowHeight = MathF.Max(rowHeight, h);
            }
            // The loop adds a row's height only when it wraps, so the last row is added here, with
            // a wider gap before the next title.
            y += rowHeight + GroupGap * 1.5f;
            layout.Add((title, top, placed));
        }

        int height = (int)MathF.Ceiling(y + Margin);
        using SKSurface surface = SKSurface.Create(new SKImageInfo(Width, height, SKColorType.Rgb888x, SKAlphaType.Opaque));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x1F, 0x1E, 0x33));
        // Keyed by texture identity, so sprites cut from one texture share a single converted
        // image.
        Dictionary<Texture, SKImage> images = new(ReferenceEqualityComparer.Instance);
        foreach ((string title, float top, List<Placed> groups) in layout)
        {
            SheetCanvas.Label(canvas, title, Margin, top + 30, 28, ArtStyle.Orange);
            foreach (Placed p in groups)
                DrawGroup(canvas, p, images);
        }
        long bytes = ArtLibrary.TextureBytes(library.DrawnSets());
        SheetCanvas.Label(canvas, $"{bytes / (1024.0 * 1024.0):F1} MB of textures", Width - 420, Margin + 30, 22, ArtStyle.Cream);
        // Must come before the images are disposed, so that they outlive the drawing that uses
        // them.
        SheetCanvas.SavePng(surface, path);
        foreach (SKImage image in images.Values)
            image.Dispose();
    }

    private static float ScaleFor(SpriteGroup g)
    {
        // The tallest frame sets one scale for the whole group, which keeps frames in proportion
        // to each other. A height of 192 gives 0.5; 96 or less stays at 1, as nothing is enlarged.
        // With no frames the division gives infinity and the scale is 1.
        float h = 0;
        foreach (Sprite s in g.Frames)
            h = MathF.Max(h, s.Source.Height);
        return MathF.Min(1f, MaxFrameHeight / h);
    }

    private static float GroupWidth(SpriteGroup g, float scale)
    {
        float w = 0;
        foreach (Sprite s in g.Frames)
            w += s.Source.Width * scale + Gap;
        // Takes off the gap after the last frame. The floor of 120 leaves room for a label: two
        // frames 50 wide make 110 and become 120.
        return MathF.Max(w - Gap, 120);
    }

    private static float GroupHeight(SpriteGroup g, float scale)
    {
        float h = 0;
        foreach (Sprite s in g.Frames)
            h = MathF.Max(h, s.Source.Height * scale);
        return h;
    }

    private static void DrawGroup(SKCanvas canvas, Placed p, Dictionary<Texture, SKImage> images)
    {
        string label = p.Group.Frames.Count > 1 ? $"{p.Group.Name} ({p.Group.Frames.Count})" : p.Group.Name;
        // The y given to Label is the text's baseline, so 16 keeps the text inside the 22 high
        // label band.
        SheetCanvas.Label(canvas, label, p.X, p.Y + 16, 15, ArtStyle.Cream);
        float x = p.X, top = p.Y + LabelHeight;
        foreach (Sprite s in p.Group.Frames)
        {
            SKRect dest = new(x, top, x + s.Source.Width * p.Scale, top + s.Source.Height * p.Scale);
            // A flat cell: transparent pixels show as the cell's colour (and the sheet stays small).
            using (SKPaint cell = new() { Color = new SKColor(0x3C, 0x3D, 0x58) })
                canvas.DrawRect(dest, cell);
            SheetCanvas.DrawSprite(canvas, s, dest, images);
            // The step must match the sum in GroupWidth, or groups would overlap or drift apart.
            x = dest.Right + Gap;
        }
    }
}
