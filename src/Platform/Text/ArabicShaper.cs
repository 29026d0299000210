using System.Text;

namespace DisasterDash.Platform.Text;

/// <summary>
/// Prepares Arabic text for a renderer that neither joins letters nor lays out right to left: letters
/// become their joined presentation forms (with the lam-alef ligatures) and each line is put in the order
/// it is drawn, right to left, with Latin words and numbers still reading left to right.
/// </summary>
public static class ArabicShaper
{
    /// <summary>
    /// The line fix: <paramref name="logical"/> in typing order in, the drawable text out. Text without
    /// right-to-left letters comes back as it is. Lines split by '\n' are fixed one by one and keep their
    /// order. The result is for drawing only: fixing it again would reverse it again.
    /// </summary>
    public static string Fix(string logical)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (!HasRightToLeft(logical))
            return logical;

        var joined = new StringBuilder(logical.Length);
        var output = new StringBuilder(logical.Length);
        ReadOnlySpan<char> rest = logical;
        while (true)
        {
            int newline = rest.IndexOf('\n');
            ReadOnlySpan<char> line = newline < 0 ? rest : rest[..newline];
            bool carriageReturn = line.Length > 0 && line[^1] == '\r';
            if (carriageReturn)
                line = line[..^1];

            joined.Clear();
            ArabicJoiner.Join(line, joined);
            BidiLine.Reorder(joined.ToString(), output);

            if (newline < 0)
                break;
            output.Append(carriageReturn ? "\r\n" : "\n");
            rest = rest[(newline + 1)..];
        }
        return output.ToString();
    }

    /// <summary>Whether <paramref name="text"/> holds a right-to-left letter or mark, logical or shaped.</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (char c in text)
        {
            if (IsRightToLeft(c))
                return true;
        }
        return false;
    }

    /// <summary>A Hebrew or Arabic letter (in any presentation form) or a right-to-left mark.</summary>
    public static bool IsRightToLeft(char c) =>
        (c >= '\u0590' && c <= '\u08FF') || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFE')
        || c is '\u200F' or '\u202B' or '\u202E' or '\u2067';
}
