using System.Globalization;
using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Maps;

namespace DisasterDash.Bench;

/// <summary>Where the art's memory goes: every set drawn, its pixel bytes, largest first.</summary>
internal static class ArtBench
{
    public static IEnumerable<string> Run()
    {
        ArtLibrary library = new();
        library.WarmUpAsync().GetAwaiter().GetResult();
        IReadOnlyList<IArtSet> sets = library.DrawnSets();
        foreach (IArtSet set in sets.OrderByDescending(s => ArtLibrary.TextureBytes([s])))
            yield return string.Create(CultureInfo.InvariantCulture, $"{Label(set)}: {Megabytes(ArtLibrary.TextureBytes([set])):F1}");
        yield return string.Create(CultureInfo.InvariantCulture, $"all: {Megabytes(ArtLibrary.TextureBytes(sets)):F1}");
    }

    private static string Label(IArtSet set) => set switch
    {
        MapArt map => $"map {map.Map}",
        CharacterArt character => $"character {character.Who}",
        _ => set.GetType().Name,
    };

    private static double Megabytes(long bytes) => bytes / (1024.0 * 1024.0);
}
