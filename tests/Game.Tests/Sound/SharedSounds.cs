using DisasterDash.Game.Sound;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Tests.Sound;

/// <summary>One library rendered once for every test that only reads clips; rendering all of it takes a moment.</summary>
internal static class SharedSounds
{
    private static readonly Lazy<SoundLibrary> Warm = new(() =>
    {
        var library = new SoundLibrary();
        library.WarmUpAsync().GetAwaiter().GetResult();
        return library;
    });

    public static SoundLibrary Library => Warm.Value;

    public static AudioClip Clip(string name) => Library.All().Single(c => c.Name == name);

    /// <summary>Every clip name, for theories that check each clip.</summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var clip in Library.All())
            data.Add(clip.Name);
        return data;
    }
}
