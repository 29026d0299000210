using System.Globalization;

namespace DisasterDash.Cloud.Storage;

/// <summary>The order keys come back in: keys that are 32-bit integers first, by number, then the rest by code point.</summary>
internal sealed class KeyOrder : IComparer<NodeRow>
{
    public static readonly KeyOrder Instance = new();

    public int Compare(NodeRow x, NodeRow y)
    {
        bool xi = TryIndex(x.Key, out int xv);
        bool yi = TryIndex(y.Key, out int yv);
        if (xi && yi)
        {
            return xv.CompareTo(yv);
        }

        if (xi != yi)
        {
            return xi ? -1 : 1;
        }

        return string.CompareOrdinal(x.Key, y.Key);
    }

    public static bool TryIndex(string key, out int value)
    {
        value = 0;
        if (key.Length == 0 || key.Length > 11 || (key.Length > 1 && key[0] == '0') || key == "-0" || key[0] == '+')
        {
            return false;
        }

        return int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
