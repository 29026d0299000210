namespace DisasterDash.Platform.Text;

/// <summary>
/// Breaks one paragraph into lines at spaces, greedily, for a width: a word wider than the line stands on
/// a line of its own. A paragraph holding right-to-left letters is taken to be drawable text from
/// <see cref="ArabicShaper.Fix"/>: its words are taken in reading order (from the right, a run of Latin
/// words left to right inside it), so the first words go on the first line, and each line keeps the drawn
/// order of its own words.
/// </summary>
public static class LineBreaker
{
    /// <summary>
    /// Appends the lines of <paramref name="paragraph"/> (no '\n' in it) to <paramref name="lines"/>, measuring with
    /// <paramref name="width"/>. A paragraph that fits, or has no space, is one line as it is.
    /// </summary>
    public static void Break(string paragraph, Func<string, float> width, float maxWidth, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(paragraph);
        ArgumentNullException.ThrowIfNull(width);
        ArgumentNullException.ThrowIfNull(lines);
        if (!paragraph.Contains(' ') || width(paragraph) <= maxWidth)
        {
            lines.Add(paragraph);
            return;
        }

        string[] words = paragraph.Split(' ');
        int[] reading = ReadingOrder(words, ArabicShaper.HasRightToLeft(paragraph));
        int first = 0;
        while (first < reading.Length)
        {
            // Grow the line word by word in reading order while it fits; it always takes one word.
            int last = first;
            string line = Drawn(words, reading, first, last);
            while (last + 1 < reading.Length)
            {
                string longer = Drawn(words, reading, first, last + 1);
                if (width(longer) > maxWidth)
                    break;
                line = longer;
                last++;
            }
            lines.Add(line);
            first = last + 1;
        }
    }

    // The visual indexes of the words in the order they are read.
    private static int[] ReadingOrder(string[] words, bool rightToLeft)
    {
        var order = new int[words.Length];
        if (!rightToLeft)
        {
            for (int i = 0; i < words.Length; i++)
                order[i] = i;
            return order;
        }
        // Drawn right to left: read from the right end; a run of Latin words keeps its left-to-right order.
        int n = 0;
        for (int i = words.Length - 1; i >= 0;)
        {
            if (!IsLatin(words[i]))
            {
                order[n++] = i--;
                continue;
            }
            int start = i;
            while (start > 0 && IsLatin(words[start - 1]))
                start--;
            for (int k = start; k <= i; k++)
                order[n++] = k;
            i = start - 1;
        }
        return order;
    }

    private static bool IsLatin(string word)
    {
        bool latin = false;
        foreach (char c in word)
        {
            if (ArabicShaper.IsRightToLeft(c))
                return false;
            latin |= char.IsLetter(c);
        }
        return latin;
    }

    // The words read first..last, in the order they are drawn (their order in the paragraph).
    private static string Drawn(string[] words, int[] reading, int first, int last)
    {
        if (first == last)
            return words[reading[first]];
        var taken = new int[last - first + 1];
        Array.Copy(reading, first, taken, 0, taken.Length);
        Array.Sort(taken);
        return string.Join(' ', taken.Select(i => words[i]));
    }
}
