using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// Packs rectangles into one texture on shelves, tallest first, trying a range of widths and keeping the
/// squarest result (smallest longer side, then smallest area). A gap between cells keeps filtering from bleeding one frame into the next.
/// </summary>
internal static class AtlasLayout
{
    public const int Gap = 2;
    public const int MaxSide = 4096;

    public static (int Width, int Height, RectI[] Cells) Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        int[] order = [.. Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i)];
        int widest = sizes.Max(s => s.Width) + Gap;
        int bestWidth = 0, bestHeight = 0, bestSide = int.MaxValue;
        long bestArea = long.MaxValue;
        for (int width = widest; width <= MaxSide; width += 16)
        {
            int height = Place(sizes, order, width, null);
            long area = (long)width * height;
            int side = Math.Max(width, height);
            if (height <= MaxSide && (side < bestSide || (side == bestSide && area < bestArea)))
            {
                bestSide = side;
                bestArea = area;
                bestWidth = width;
                bestHeight = height;
            }
        }
        if (bestWidth == 0)
            throw new InvalidOperationException("the frames do not fit in one texture");
        RectI[] cells = new RectI[sizes.Count];
        Place(sizes, order, bestWidth, cells);
        return (bestWidth, bestHeight, cells);
    }

    private static int Place(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int width, RectI[]? cells)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            (int w, int h) = sizes[i];
            if (x > 0 && x + w > width)
            {
                y += shelf + Gap;
                x = 0;
                shelf = 0;
            }
            if (cells is not null)
                cells[i] = new RectI(x, y, w, h);
            x += w + Gap;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf;
    }
}
