using System.Text;

namespace DisasterDash.Platform.Text;

/// <summary>Replaces Arabic letters, in logical order, by the presentation forms their neighbours call for.</summary>
internal static class ArabicJoiner
{
    /// <summary>Appends the joined form of <paramref name="line"/> to <paramref name="output"/>.</summary>
    public static void Join(ReadOnlySpan<char> line, StringBuilder output)
    {
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            Joining joining = ArabicLetters.JoiningOf(c);
            if (joining is Joining.None or Joining.Transparent or Joining.Causing)
            {
                // Hamza never joins but still has its own presentation form.
                output.Append(joining == Joining.None ? ArabicLetters.Shape(c, false, false) : c);
                continue;
            }

            bool joinsBefore = JoinsBefore(line, i, joining);
            if (c == ArabicLetters.Lam)
            {
                int next = NextSolid(line, i);
                char ligature = next < 0 ? '\0' : ArabicLetters.LamAlef(line[next], joinsBefore);
                if (ligature != '\0')
                {
                    // The marks between lam and alef stay with the ligature, after it.
                    output.Append(ligature);
                    output.Append(line[(i + 1)..next]);
                    i = next;
                    continue;
                }
            }

            output.Append(ArabicLetters.Shape(c, joinsBefore, JoinsAfter(line, i, joining)));
        }
    }

    private static bool JoinsBefore(ReadOnlySpan<char> line, int i, Joining joining)
    {
        int previous = PreviousSolid(line, i);
        return previous >= 0 && ArabicLetters.JoinsBackward(joining)
            && ArabicLetters.JoinsForward(ArabicLetters.JoiningOf(line[previous]));
    }

    private static bool JoinsAfter(ReadOnlySpan<char> line, int i, Joining joining)
    {
        int next = NextSolid(line, i);
        return next >= 0 && ArabicLetters.JoinsForward(joining)
            && ArabicLetters.JoinsBackward(ArabicLetters.JoiningOf(line[next]));
    }

    // The nearest character on either side that is not a mark, or -1.
    private static int PreviousSolid(ReadOnlySpan<char> line, int i)
    {
        for (int j = i - 1; j >= 0; j--)
        {
            if (ArabicLetters.JoiningOf(line[j]) != Joining.Transparent)
                return j;
        }
        return -1;
    }

    private static int NextSolid(ReadOnlySpan<char> line, int i)
    {
        for (int j = i + 1; j < line.Length; j++)
        {
            if (ArabicLetters.JoiningOf(line[j]) != Joining.Transparent)
                return j;
        }
        return -1;
    }
}
