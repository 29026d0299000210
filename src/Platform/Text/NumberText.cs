using System.Globalization;
using System.Text;

namespace DisasterDash.Platform.Text;

/// <summary>
/// The pattern a label shows its numbers in: "{0}" stands for the first number and "{1}" for the second,
/// written in Western digits as the counters read in both languages; every other character is the
/// pattern's own, taken as it stands (an Arabic pattern is already shaped, its words in drawn order).
/// Written into a buffer the label keeps, a number that changes makes no string.
/// </summary>
public static class NumberText
{
    /// <summary>The pattern of a label that shows one number and nothing else.</summary>
    public const string Alone = "{0}";

    /// <summary>Clears <paramref name="into"/> and writes <paramref name="format"/> with its places filled.</summary>
    public static void Write(StringBuilder into, string format, int first, int second)
    {
        into.Clear();
        int piece = 0;
        for (int i = 0; i + 2 < format.Length; i++)
        {
            if (PlaceAt(format, i) is not { } place)
                continue;
            into.Append(format, piece, i - piece);
            Append(into, place == 0 ? first : second);
            i += 2;
            piece = i + 1;
        }
        into.Append(format, piece, format.Length - piece);
    }

    // 0 or 1 where "{0}" or "{1}" begins at i.
    private static int? PlaceAt(string format, int i) =>
        format[i] == '{' && format[i + 2] == '}' && format[i + 1] is '0' or '1' ? format[i + 1] - '0' : null;

    private static void Append(StringBuilder into, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        into.Append(digits[..written]);
    }
}
