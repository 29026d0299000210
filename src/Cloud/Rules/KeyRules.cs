using System.Text;

namespace DisasterDash.Cloud.Rules;

/// <summary>The JSON-tree rules for keys and depth, shared by paths and written values.</summary>
public static class KeyRules
{
    public const int MaxKeyBytes = 768;

    /// <summary>No node may sit this deep or deeper (the root is depth 0).</summary>
    public const int MaxDepth = 32;

    /// <summary>Null when the key is allowed, otherwise a message that says why not.</summary>
    public static string? Check(string key) => Check(key.AsSpan());

    /// <summary>Null when the key is allowed, otherwise a message that says why not.</summary>
    public static string? Check(ReadOnlySpan<char> key)
    {
        if (key.Length == 0)
        {
            return "Keys must not be empty.";
        }

        foreach (char c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/')
            {
                return $"Key \"{Printable(key)}\" contains '{c}'; keys must not contain . $ # [ ] or /.";
            }

            if (char.IsControl(c))
            {
                return $"Key \"{Printable(key)}\" contains a control character.";
            }
        }

        if (!TextRules.IsWellFormed(key))
        {
            return $"Key \"{Printable(key)}\" is not whole text (it holds half of a surrogate pair).";
        }

        if (Encoding.UTF8.GetByteCount(key) > MaxKeyBytes)
        {
            return $"Key \"{Printable(key)[..40]}...\" is longer than {MaxKeyBytes} bytes.";
        }

        return null;
    }

    /// <summary>Checks every key of a slash-separated path; empty text is the root.</summary>
    public static bool TryParsePath(string text, out string path, out string? error)
    {
        path = "";
        error = null;
        string trimmed = text.Trim('/');
        if (trimmed.Length == 0)
        {
            return true;
        }

        int depth = trimmed.AsSpan().Count('/') + 1;
        if (depth >= MaxDepth)
        {
            error = $"The path is {depth} levels deep; nodes must be less than {MaxDepth} levels deep.";
            return false;
        }

        foreach (var range in trimmed.AsSpan().Split('/'))
        {
            error = Check(trimmed.AsSpan()[range]);
            if (error != null)
            {
                return false;
            }
        }

        // Every key is checked and none is empty, so the trimmed text is the path as it is.
        path = trimmed;
        return true;
    }

    private static string Printable(ReadOnlySpan<char> key)
    {
        var builder = new StringBuilder(Math.Min(key.Length, 80));
        foreach (char c in key)
        {
            builder.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
            if (builder.Length >= 80)
            {
                break;
            }
        }

        return builder.ToString();
    }
}
