using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Art.Characters;

/// <summary>Reads a sprite's pixels out of its texture (premultiplied RGBA) for the art checks.</summary>
internal static class FramePixels
{
    private const byte InkR = 0x1E, InkG = 0x1B, InkB = 0x3A;

    /// <summary>Share of the frame's pixels that are not fully transparent.</summary>
    public static double Coverage(Sprite sprite)
    {
        long count = 0;
        ForEach(sprite, (_, _, p) => { if (p.A > 0) count++; });
        return count / (double)(sprite.Source.Width * sprite.Source.Height);
    }

    /// <summary>The average colour of the solid pixels that are not outline ink: the character's own colours.</summary>
    public static (double R, double G, double B) MeanColour(Sprite sprite)
    {
        double r = 0, g = 0, b = 0;
        long n = 0;
        ForEach(sprite, (_, _, p) =>
        {
            if (p.A == 255 && Math.Abs(p.R - InkR) + Math.Abs(p.G - InkG) + Math.Abs(p.B - InkB) > 90)
            {
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        });
        return (r / n, g / n, b / n);
    }

    /// <summary>The mostly opaque pixels, as a mask the size of the frame.</summary>
    public static bool[] Solid(Sprite sprite)
    {
        bool[] mask = new bool[sprite.Source.Width * sprite.Source.Height];
        ForEach(sprite, (x, y, p) => mask[y * sprite.Source.Width + x] = p.A > 128);
        return mask;
    }

    /// <summary>The lowest row (from the frame's top) holding a mostly opaque pixel, and those pixels' mean column.</summary>
    public static (int Row, double Column) Footing(Sprite sprite)
    {
        int lowest = -1;
        double columns = 0;
        long n = 0;
        ForEach(sprite, (x, y, p) =>
        {
            if (p.A > 128)
            {
                lowest = Math.Max(lowest, y);
                columns += x;
                n++;
            }
        });
        return (lowest, columns / n);
    }

    public static byte AlphaAt(Sprite sprite, int x, int y)
    {
        Texture t = sprite.Texture;
        return t.Pixels[((sprite.Source.Y + y) * t.Width + sprite.Source.X + x) * 4 + 3];
    }

    private static void ForEach(Sprite sprite, Action<int, int, (byte R, byte G, byte B, byte A)> visit)
    {
        Texture t = sprite.Texture;
        RectI s = sprite.Source;
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                int i = ((s.Y + y) * t.Width + s.X + x) * 4;
                visit(x, y, (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]));
            }
        }
    }
}
