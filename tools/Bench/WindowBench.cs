using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DisasterDash.Game.Scenes;

namespace DisasterDash.Bench;

/// <summary>Runs the real window for the given time at 60 frames a second and passes on the frame times it prints.</summary>
internal static class WindowBench
{
    public static IEnumerable<string> Run(BenchOptions options)
    {
        string root = RepositoryRoot();
        string dataDir = Directory.CreateTempSubdirectory("dd-bench-window-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = options.ThroughMenus,
            UseShellExecute = false,
        };
        // Through the menus the game starts as a player's does, on the main menu after the boot.
        int scene = options.ThroughMenus ? MainMenuScene.Index : options.Game.StartScene!.Value;
        foreach (string a in new[] { "run", "-c", "Release", "--project", Path.Combine(root, "src", "Desktop"), "--",
                     "--frames", ((int)(options.Seconds * 60f)).ToString(CultureInfo.InvariantCulture),
                     "--scene", scene.ToString(CultureInfo.InvariantCulture),
                     "--seed", options.Game.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        if (options.Game.Bot)
            start.ArgumentList.Add("--bot");
        if (options.Uncapped)
            start.ArgumentList.Add("--uncapped");
        if (options.AllocationTypes)
            start.ArgumentList.Add("--alloc-types");
        if (options.AllocationSites)
            start.ArgumentList.Add("--alloc-sites");
        if (options.Game.Map is int map)
        {
            start.ArgumentList.Add("--map");
            start.ArgumentList.Add(map.ToString(CultureInfo.InvariantCulture));
        }
        if (options.ThroughMenus)
            start.ArgumentList.Add("--verbose");
        try
        {
            using Process p = Process.Start(start)!;
            Task<double> presses = options.ThroughMenus ? PressThroughMenus(p) : Task.FromResult(-1.0);
            string output = p.StandardOutput.ReadToEnd();
            double runAfter = presses.GetAwaiter().GetResult();
            p.WaitForExit();
            if (p.ExitCode != 0)
                throw new InvalidOperationException($"the window exited with {p.ExitCode}");
            // The window prints its figures on standard output, one "name: value" a line.
            List<string> figures = [.. output.Split('\n').Where(l => Regex.IsMatch(l, @"^([a-z0-9_]+: |alloc_ticks |alloc_site )"))];
            // When the presses never got the run up, the figures are the menus' alone: say so.
            if (options.ThroughMenus)
                figures.Add(runAfter >= 0 ? string.Create(CultureInfo.InvariantCulture, $"run_up_after_s: {runAfter:F1}") : "run_up_after_s: never");
            return figures;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Presses the keys a player would, every two seconds, until the run is up: Enter on the menu (the
    /// first-time pick, then play), down and Enter on map selection (the focus starts on the maps). The
    /// window's log says which scene is up. Yields the seconds until the run was up, or -1 when it never was.
    /// </summary>
    private static async Task<double> PressThroughMenus(Process game)
    {
        int active = -1;
        var clock = Stopwatch.StartNew();
        double runUp = -1;
        Task log = Task.Run(() =>
        {
            string? line;
            while ((line = game.StandardError.ReadLine()) is not null)
            {
                Match loaded = Regex.Match(line, @"scene (\d+) \(.*\) loaded");
                if (!loaded.Success)
                    continue;
                int index = int.Parse(loaded.Groups[1].Value, CultureInfo.InvariantCulture);
                if (index == GameplayScene.Index && runUp < 0)
                    runUp = clock.Elapsed.TotalSeconds;
                Volatile.Write(ref active, index);
            }
        });
        Task keys = Task.Run(async () =>
        {
            while (!game.HasExited && Volatile.Read(ref active) != GameplayScene.Index)
            {
                await Task.Delay(TimeSpan.FromSeconds(2));
                int now = Volatile.Read(ref active);
                if (now == MainMenuScene.Index)
                    Press("Return");
                else if (now == MapSelectionScene.Index)
                    Press("Down", "Return");
            }
        });
        await Task.WhenAll(log, keys);
        return runUp;
    }

    private static void Press(params string[] keys)
    {
        var xdotool = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (string a in new[] { "mousemove", "640", "360", "key" }.Concat(keys))
            xdotool.ArgumentList.Add(a);
        using Process p = Process.Start(xdotool) ?? throw new InvalidOperationException("xdotool did not start");
        p.WaitForExit();
    }

    internal static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "DisasterDash.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException("run the bench from inside the repository");
    }
}
