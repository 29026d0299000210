using System.Text;

namespace DisasterDash.Platform.Text;

/// <summary>
/// Puts one right-to-left line into the order a left-to-right renderer draws it: the line runs right to
/// left, while Latin words and numbers inside it keep their reading order. It follows the Unicode
/// bidirectional algorithm for a right-to-left paragraph without explicit embeddings (the weak, neutral
/// and implicit rules, trailing white space, reversal and bracket mirroring).
/// </summary>
internal static class BidiLine
{
    private const int Rtl = 1;

    public static void Reorder(ReadOnlySpan<char> line, StringBuilder output)
    {
        // A cluster is a base character (one char, or both halves of a surrogate pair) with its marks;
        // it moves as a whole.
        int capacity = line.Length;
        var start = new int[capacity];
        var baseLength = new int[capacity];
        var length = new int[capacity];
        var original = new BidiClass[capacity];
        var hidden = new bool[capacity];
        int count = 0;
        for (int i = 0; i < line.Length;)
        {
            int width = i + 1 < line.Length && char.IsSurrogatePair(line[i], line[i + 1]) ? 2 : 1;
            int cp = width == 2 ? char.ConvertToUtf32(line[i], line[i + 1]) : line[i];
            BidiClass cls = BidiClassifier.Classify(cp);
            if (cls == BidiClass.NSM && count > 0)
                length[count - 1] += width;
            else if (cls != BidiClass.BN)
            {
                start[count] = i;
                baseLength[count] = width;
                length[count] = width;
                // A leading mark has no base: it takes the paragraph's direction.
                original[count] = cls == BidiClass.NSM ? BidiClass.R : cls;
                hidden[count] = cp is 0x200E or 0x200F or 0x061C;
                count++;
            }
            i += width;
        }

        var types = new BidiClass[count];
        Array.Copy(original, types, count);
        ResolveWeak(types);
        ResolveNeutral(types);
        int[] levels = ResolveLevels(types, original);
        int[] order = VisualOrder(levels);

        foreach (int k in order)
        {
            if (hidden[k])
                continue;
            ReadOnlySpan<char> letter = line.Slice(start[k], baseLength[k]);
            ReadOnlySpan<char> marks = line.Slice(start[k] + baseLength[k], length[k] - baseLength[k]);
            if (levels[k] % 2 != 0 && letter.Length == 1 && Mirror.TryGet(letter[0], out char mirrored))
                output.Append(mirrored);
            else
                output.Append(letter);
            // The renderer draws a mark over the glyph just before it, so in either direction a letter's
            // harakat follow it: a vowel sign before its letter would sit on the neighbouring one.
            output.Append(marks);
        }
    }

    private static void ResolveWeak(BidiClass[] t)
    {
        // European digits after Arabic letters are Arabic numbers; Arabic letters count as right-to-left.
        BidiClass strong = BidiClass.R;
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R or BidiClass.AL)
                strong = t[i];
            else if (t[i] == BidiClass.EN && strong == BidiClass.AL)
                t[i] = BidiClass.AN;
        }
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] == BidiClass.AL)
                t[i] = BidiClass.R;
        }

        // A single separator between two numbers of one kind joins them ("3.5", "10:30", "1,000").
        for (int i = 1; i < t.Length - 1; i++)
        {
            BidiClass before = t[i - 1], after = t[i + 1];
            if (t[i] == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
                t[i] = BidiClass.EN;
            else if (t[i] == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
                t[i] = before;
        }

        // Terminators next to European numbers ("50%", "$5") belong to them.
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] != BidiClass.ET)
                continue;
            int end = i;
            while (end < t.Length && t[end] == BidiClass.ET)
                end++;
            bool touchesNumber = (i > 0 && t[i - 1] == BidiClass.EN) || (end < t.Length && t[end] == BidiClass.EN);
            for (int j = i; j < end; j++)
                t[j] = touchesNumber ? BidiClass.EN : BidiClass.ON;
            i = end - 1;
        }

        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] is BidiClass.ES or BidiClass.CS)
                t[i] = BidiClass.ON;
        }

        // European numbers inside left-to-right text are part of it.
        strong = BidiClass.R;
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R)
                strong = t[i];
            else if (t[i] == BidiClass.EN && strong == BidiClass.L)
                t[i] = BidiClass.L;
        }
    }

    private static void ResolveNeutral(BidiClass[] t)
    {
        for (int i = 0; i < t.Length; i++)
        {
            if (!IsNeutral(t[i]))
                continue;
            int end = i;
            while (end < t.Length && IsNeutral(t[end]))
                end++;
            // Neutrals between text of one direction take it; otherwise the line's direction.
            BidiClass before = i == 0 ? BidiClass.R : Direction(t[i - 1]);
            BidiClass after = end == t.Length ? BidiClass.R : Direction(t[end]);
            BidiClass resolved = before == after ? before : BidiClass.R;
            for (int j = i; j < end; j++)
                t[j] = resolved;
            i = end - 1;
        }
    }

    private static int[] ResolveLevels(BidiClass[] t, BidiClass[] original)
    {
        var levels = new int[t.Length];
        for (int i = 0; i < t.Length; i++)
            levels[i] = t[i] == BidiClass.R ? Rtl : Rtl + 1;

        // Tabs, and white space before them or at the end of the line, go back to the line's level.
        bool trailing = true;
        for (int i = t.Length - 1; i >= 0; i--)
        {
            BidiClass c = original[i];
            if (c is BidiClass.S or BidiClass.B)
            {
                levels[i] = Rtl;
                trailing = true;
            }
            else if (c == BidiClass.WS && trailing)
                levels[i] = Rtl;
            else
                trailing = false;
        }
        return levels;
    }

    private static int[] VisualOrder(int[] levels)
    {
        var order = new int[levels.Length];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        // Reverse every left-to-right run, then the whole line.
        for (int i = 0; i < order.Length; i++)
        {
            if (levels[i] <= Rtl)
                continue;
            int end = i;
            while (end < order.Length && levels[end] > Rtl)
                end++;
            Array.Reverse(order, i, end - i);
            i = end - 1;
        }
        Array.Reverse(order);
        return order;
    }

    private static bool IsNeutral(BidiClass c) => c is BidiClass.WS or BidiClass.ON or BidiClass.S or BidiClass.B;

    private static BidiClass Direction(BidiClass c) => c == BidiClass.L ? BidiClass.L : BidiClass.R;
}
