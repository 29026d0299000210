using System.Globalization;

namespace DisasterDash.Game.Run;

/// <summary>
/// Decimal texts of the counters, made once, so the running display changes its numbers without
/// building a string every time the distance or the coin count moves on.
/// </summary>
internal static class RunNumbers
{
    /// <summary>Numbers below this are made ahead; a longer run than that builds the rest as it goes.</summary>
    public const int Cached = 20000;

    private static readonly string[] Texts = Build();

    public static string Text(int value) =>
        (uint)value < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var texts = new string[Cached];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
