using System.Globalization;
using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.Sound;
using DisasterDash.Game.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Rendering;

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
        // What a screen draws without its sets: the previews, stills and portraits drawn alone.
        long alone = 0;
        foreach (background map in Enum.GetValues<background>())
            alone += Bytes(library.Preview(map));
        yield return string.Create(CultureInfo.InvariantCulture, $"previews drawn alone: {Megabytes(alone):F1}");
        alone = 0;
        foreach (players who in Enum.GetValues<players>())
            alone += Bytes(library.Portrait(who)) + Bytes(library.Still(who));
        yield return string.Create(CultureInfo.InvariantCulture, $"stills and portraits drawn alone: {Megabytes(alone):F1}");

        // The sound, held as 16-bit PCM until the device takes it.
        SoundLibrary sound = new();
        sound.WarmUpAsync().GetAwaiter().GetResult();
        long music = 0, rest = 0;
        foreach (MusicTrack track in Enum.GetValues<MusicTrack>())
            music += 2L * sound.Music(track).Samples.Length;
        foreach (AudioClip clip in sound.All())
            rest += 2L * clip.Samples.Length;
        yield return string.Create(CultureInfo.InvariantCulture, $"sound music: {Megabytes(music):F1}");
        yield return string.Create(CultureInfo.InvariantCulture, $"sound effects and voices: {Megabytes(rest - music):F1}");
    }

    // Previews, stills and portraits drawn alone have a texture each; in a set they are a cell of it.
    private static long Bytes(Sprite sprite) => 4L * sprite.Source.Width * sprite.Source.Height;

    private static string Label(IArtSet set) => set switch
    {
        MapArt map => $"map {map.Map}",
        CharacterArt character => $"character {character.Who}",
        _ => set.GetType().Name,
    };

    private static double Megabytes(long bytes) => bytes / (1024.0 * 1024.0);
}
