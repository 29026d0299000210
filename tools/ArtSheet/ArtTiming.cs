/*
 * Prints how long the game's art takes to draw under several conditions, then how much texture
 * memory it holds. Report makes a new ArtLibrary for each run, so that a run does not reuse the
 * sets of the one before, while code the runtime has already compiled stays compiled. The order of
 * the runs is therefore part of what they measure.
 */
using System.Diagnostics;
using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.State;

namespace DisasterDash.ArtSheet;

/// <summary>Measures how long the art takes to draw: in parallel as at a cold start, set by set in series, and warm.</summary>
internal static class ArtTiming
{
    public static void Report()
    {
        // Cold first, as a real start-up would see it (JIT and font loading included).
        Stopwatch sw = Stopwatch.StartNew();
        ArtLibrary boot = new();
        boot.WarmUpAsync([background.Happy_lands], [players.Bob]).GetAwaiter().GetResult();
        Console.WriteLine($"cold start set (items, UI, transitions, one map, one character), parallel: {sw.ElapsedMilliseconds} ms");

        sw.Restart();
        ArtLibrary cold = new();
        cold.WarmUpAsync().GetAwaiter().GetResult();
        Console.WriteLine($"everything, parallel: {sw.ElapsedMilliseconds} ms");

        // No warm-up here: each set is drawn on demand when its timed action first asks for it.
        ArtLibrary serial = new();
        long total = 0;
        Time("items", () => _ = serial.Items, ref total);
        Time("interface", () => _ = serial.Ui, ref total);
        Time("transitions", () => _ = serial.Transitions, ref total);
        foreach (background b in Enum.GetValues<background>())
            Time($"map {b}", () => _ = serial.Map(b), ref total);
        foreach (players p in Enum.GetValues<players>())
            Time($"character {p}", () => _ = serial.Character(p), ref total);
        Console.WriteLine($"everything, serial: {total} ms");

        // The same work as the second run, repeated once everything has been drawn before; the
        // difference between the two shows the first-time costs.
        sw.Restart();
        ArtLibrary warm = new();
        warm.WarmUpAsync().GetAwaiter().GetResult();
        Console.WriteLine($"everything, parallel, warm: {sw.ElapsedMilliseconds} ms on {Environment.ProcessorCount} cores");

        IReadOnlyList<IArtSet> sets = warm.DrawnSets();
        foreach (IArtSet set in sets)
            Console.WriteLine($"  {Label(set),-24} {ArtLibrary.TextureBytes([set]) / (1024.0 * 1024.0),6:F1} MB");
        Console.WriteLine($"texture memory: {ArtLibrary.TextureBytes(sets) / (1024.0 * 1024.0):F1} MB in {sets.Count} sets");
    }

    /// <summary>
    /// Maps share one class and so do characters, so their labels need the map or character as
    /// well; for other sets the class name is enough.
    /// </summary>
    private static string Label(IArtSet set) => set switch
    {
        MapArt m => $"map {m.Map}",
        CharacterArt c => $"character {c.Who}",
        _ => set.GetType().Name,
    };

    /// <summary>
    /// Adds whole milliseconds, so the total can fall short by up to 1 ms for each set.
    /// </summary>
    private static void Time(string what, Action draw, ref long total)
    {
        Stopwatch sw = Stopwatch.StartNew();
        draw();
        total += sw.ElapsedMilliseconds;
        Console.WriteLine($"  {what,-24} {sw.ElapsedMilliseconds,5} ms");
    }
}
