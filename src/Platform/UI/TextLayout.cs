using System.Numerics;
using DisasterDash.Platform.Text;

namespace DisasterDash.Platform.UI;

/// <summary>Line breaking and best-fit sizing with a measurer; run when a label's text or size changes, not per frame.</summary>
internal static class TextLayout
{
    /// <summary>The number of lines and the widest line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    public static (int Lines, float Width) Measure(ITextMeasurer measurer, string text, float fontSize, float maxWidth, bool wrap)
    {
        int lines = 0;
        float widest = 0f;
        foreach (Range paragraph in text.AsSpan().Split('\n'))
        {
            string line = text[paragraph];
            if (!wrap || measurer.MeasureText(line, fontSize).X <= maxWidth)
            {
                lines++;
                widest = MathF.Max(widest, measurer.MeasureText(line, fontSize).X);
                continue;
            }
            var broken = new List<string>();
            LineBreaker.Break(line, part => measurer.MeasureText(part, fontSize).X, maxWidth, broken);
            foreach (string part in broken)
                widest = MathF.Max(widest, MathF.Min(maxWidth, measurer.MeasureText(part, fontSize).X));
            lines += broken.Count;
        }
        return (Math.Max(lines, 1), widest);
    }

    /// <summary>The height of <paramref name="lines"/> lines at a line spacing factor (its sign ignored).</summary>
    public static float Height(ITextMeasurer measurer, int lines, float fontSize, float lineSpacing) =>
        measurer.LineHeight(fontSize) * (1f + (lines - 1) * MathF.Abs(lineSpacing));

    /// <summary>The largest whole font size in [min, max] at which the text fits <paramref name="box"/>; min when none does.</summary>
    public static float BestFit(ITextMeasurer measurer, string text, Vector2 box, int min, int max, bool wrap, float lineSpacing)
    {
        int lo = min, hi = Math.Max(min, max);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(measurer, text, mid, box, wrap, lineSpacing))
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    private static bool Fits(ITextMeasurer measurer, string text, float size, Vector2 box, bool wrap, float lineSpacing)
    {
        var (lines, width) = Measure(measurer, text, size, box.X, wrap);
        if (width > box.X + 0.01f)
            return false;
        if (wrap)
        {
            // A single word wider than the box does not fit either.
            foreach (Range word in text.AsSpan().Split(' '))
            {
                if (measurer.MeasureText(text[word], size).X > box.X + 0.01f)
                    return false;
            }
        }
        return Height(measurer, lines, size, lineSpacing) <= box.Y + 0.01f;
    }
}
