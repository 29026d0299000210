namespace DisasterDash.Cloud.Rules;

/// <summary>Text the service stores or compares: whole UTF-16 (no lone surrogate halves), optionally free of control characters.</summary>
public static class TextRules
{
    public static bool IsWellFormed(string text) => IsWellFormed(text.AsSpan());

    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Well formed and without control characters (names, e-mails, passwords).</summary>
    public static bool IsPlain(string text)
    {
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return IsWellFormed(text);
    }
}
