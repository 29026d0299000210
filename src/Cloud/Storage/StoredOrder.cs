namespace DisasterDash.Cloud.Storage;

/// <summary>The order SQLite's indexes keep, in C#: kind first, then numbers by value and text by code point.</summary>
internal static class StoredOrder
{
    public static int Compare(NodeKind kindA, object? a, NodeKind kindB, object? b)
    {
        if (kindA != kindB)
        {
            return kindA.CompareTo(kindB);
        }

        return (a, b) switch
        {
            (long x, long y) => x.CompareTo(y),
            (string x, string y) => CompareText(x, y),
            (null, null) => 0,
            (null, _) => -1,
            (_, null) => 1,
            _ => Convert.ToDouble(a, System.Globalization.CultureInfo.InvariantCulture)
                .CompareTo(Convert.ToDouble(b, System.Globalization.CultureInfo.InvariantCulture)),
        };
    }

    /// <summary>Code-point order, which is the byte order of UTF-8 text (ordinal UTF-16 order differs above U+D7FF).</summary>
    public static int CompareText(string a, string b) => CompareText(a.AsSpan(), b.AsSpan());

    /// <inheritdoc cref="CompareText(string, string)"/>
    public static int CompareText(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        int length = Math.Min(a.Length, b.Length);
        for (int i = 0; i < length; i++)
        {
            char x = a[i];
            char y = b[i];
            if (x == y)
            {
                continue;
            }

            if (x >= 0xD800 && y >= 0xD800)
            {
                // Surrogates (code points above U+FFFF) sort after U+E000..U+FFFF.
                x = (char)(x >= 0xE000 ? x - 0x800 : x + 0x2000);
                y = (char)(y >= 0xE000 ? y - 0x800 : y + 0x2000);
            }

            return x.CompareTo(y);
        }

        return a.Length.CompareTo(b.Length);
    }
}
