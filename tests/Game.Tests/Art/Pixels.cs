using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.Art;

/// <summary>Reading texture pixels in the art tests.</summary>
internal static class Pixels
{
    public static (byte R, byte G, byte B, byte A) At(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    public static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    /// <summary>
    /// Share of rows where two columns differ visibly (any channel by more than 40): near 0 when the
    /// columns could stand side by side without a visible seam.
    /// </summary>
    public static double SeamMismatch(Texture left, int leftX, RectI leftArea, Texture right, int rightX, RectI rightArea)
    {
        Assert.Equal(leftArea.Height, rightArea.Height);
        int bad = 0;
        for (int row = 0; row < leftArea.Height; row++)
        {
            var a = At(left, leftX, leftArea.Y + row);
            var b = At(right, rightX, rightArea.Y + row);
            int d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));
            if (d > 40)
                bad++;
        }
        return bad / (double)leftArea.Height;
    }

    /// <summary>Seam between the last column of one sprite and the first of another (or of itself).</summary>
    public static double SeamMismatch(Sprite left, Sprite right) =>
        SeamMismatch(left.Texture, left.Source.X + left.Source.Width - 1, left.Source, right.Texture, right.Source.X, right.Source);

    /// <summary>The same measure between two neighbouring columns inside a sprite, for reference.</summary>
    public static double InnerMismatch(Sprite s, int x) =>
        SeamMismatch(s.Texture, s.Source.X + x, s.Source, s.Texture, s.Source.X + x + 1, s.Source);
}
