using System.Diagnostics;
using DisasterDash.Game.Sound;

namespace DisasterDash.ArtSheet;

/// <summary>Writes every sound of the game as a WAV file, so a reviewer can hear them without playing.</summary>
public static class SoundExport
{
    /// <summary>Renders every clip and writes it to <paramref name="dir"/> as NAME.wav; 0 on success.</summary>
    public static int Run(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var library = new SoundLibrary();
            library.WarmUpAsync().GetAwaiter().GetResult();
            foreach (var clip in library.All())
            {
                string path = Path.Combine(dir, clip.Name + ".wav");
                WavWriter.Save(path, clip);
                string layout = clip.Channels == 2 ? "stereo" : "mono";
                Console.WriteLine($"{path}  {clip.Length,6:F2} s  {layout} {clip.SampleRate} Hz");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write the sounds to {dir}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Prints how long the sounds take to render and how much memory they hold: the menu music and
    /// everything else in parallel from a cold start (what the game pays), then one clip after another,
    /// then the menu music alone.
    /// </summary>
    public static int Time()
    {
        // As at the game's start: the warm-up runs in the background while the menu waits for its music.
        var clock = Stopwatch.StartNew();
        var parallel = new SoundLibrary();
        var warming = parallel.WarmUpAsync();
        parallel.Music(MusicTrack.Menu);
        Console.WriteLine($"menu music ready, cold, while everything warms up: {clock.ElapsedMilliseconds} ms");
        warming.GetAwaiter().GetResult();
        Console.WriteLine($"everything, in parallel, cold: {clock.ElapsedMilliseconds} ms");

        clock.Restart();
        long bytes = 0;
        int count = 0;
        foreach (var clip in new SoundLibrary().All())
        {
            bytes += clip.Samples.Length * (long)sizeof(short);
            count++;
        }
        Console.WriteLine($"everything, one after another: {clock.ElapsedMilliseconds} ms");

        clock.Restart();
        new SoundLibrary().Music(MusicTrack.Menu);
        Console.WriteLine($"menu music alone: {clock.ElapsedMilliseconds} ms");
        Console.WriteLine($"{count} clips, {bytes} bytes of samples ({bytes / (1024.0 * 1024.0):F1} MiB)");
        return 0;
    }
}
