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

    /// <summary>Counts of "X" and a number below this are kept once made: a stock of power-ups never comes near.</summary>
    public const int CachedTimes = 1000;

    private static readonly string[] Texts = Build();
    private static readonly string?[] TimesTexts = new string?[CachedTimes];

    public static string Text(int value) =>
        (uint)value < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"X" and the number (a power-up's stock), made the first time it is shown and kept.</summary>
    public static string Times(int value) =>
        (uint)value < CachedTimes ? TimesTexts[value] ??= "X" + Texts[value] : "X" + Text(value);

    private static string[] Build()
    {
        var texts = new string[Cached];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
