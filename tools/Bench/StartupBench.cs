using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace DisasterDash.Bench;

/// <summary>
/// Times the first drawn frame of the game's window (plain start and the run's scene) beside a bare
/// MonoGame window (<see cref="BareWindow"/>, with its layers and with the fill only), each started as
/// a fresh process, the four interleaved round after round; prints the medians, the median moment of
/// each of the game's start-up steps, and the ratios of the game's to the bare window's. Needs a display (e.g. under xvfb-run) and a Release build of the window.
/// </summary>
internal static partial class StartupBench
{
    private const int Rounds = 5;

    public static IEnumerable<string> Run(BenchOptions options)
    {
        string desktop = DesktopDll();
        string bench = typeof(StartupBench).Assembly.Location;
        string dataDir = Directory.CreateTempSubdirectory("dd-bench-startup-").FullName;
        (string Name, string[] Args)[] cases =
        [
            ("bare", [bench, "--bare-window"]),
            ("bare_fill", [bench, "--bare-window", "--fill"]),
            ("game", [desktop, "--frames", "2", "--data-dir", dataDir]),
            ("game_scene7", [desktop, "--frames", "2", "--scene", "7", "--data-dir", dataDir]),
        ];
        // Each case's lines "name: ms" (its first frame, and the game's own start-up steps), round after round.
        var times = cases.ToDictionary(c => c.Name, _ => new Dictionary<string, List<double>>());
        try
        {
            for (int round = 0; round < Rounds; round++)
            {
                foreach (var (name, args) in cases)
                {
                    foreach (var (line, ms) in Timings(args))
                    {
                        if (!times[name].TryGetValue(line, out List<double>? values))
                            times[name][line] = values = [];
                        values.Add(ms);
                    }
                }
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
        var lines = new List<string>();
        foreach (var (name, _) in cases)
            lines.Add(Line($"{name}_first_frame_ms", Median(times[name]["first_frame_ms"])));
        // Where the game's time goes before its first frame: the median moment of each step.
        foreach (string name in (string[])["game", "game_scene7"])
        {
            foreach (var (step, values) in times[name])
            {
                if (step.StartsWith("startup_", StringComparison.Ordinal))
                    lines.Add(Line($"{name}_{step}", Median(values)));
            }
        }
        double First(string name) => Median(times[name]["first_frame_ms"]);
        double bare = First("bare");
        lines.Add(Line("game_vs_bare", First("game") / bare));
        lines.Add(Line("game_scene7_vs_bare", First("game_scene7") / bare));
        lines.Add(Line("game_vs_bare_fill", First("game") / First("bare_fill")));
        return lines;
    }

    /// <summary>The bare window itself (run in its own process by <see cref="Run"/>).</summary>
    public static IEnumerable<string> RunBareWindow(bool fillOnly)
    {
        using var window = new BareWindow(fillOnly);
        window.Run();
        return [Line("first_frame_ms", window.FirstFrameMs)];
    }

    // The "name_ms: value" lines a case prints; it must print its first frame.
    private static List<(string Name, double Ms)> Timings(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        var timings = new List<(string, double)>();
        foreach (Match m in TimingLine().Matches(output))
            timings.Add((m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        if (p.ExitCode != 0 || !timings.Exists(t => t.Item1 == "first_frame_ms"))
            throw new InvalidOperationException($"{Path.GetFileName(args[0])} exited with {p.ExitCode} and no first frame");
        return timings;
    }

    private static string DesktopDll()
    {
        string root = WindowBench.RepositoryRoot();
        string dll = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "DisasterDash.Desktop.dll");
        return File.Exists(dll) ? dll : throw new InvalidOperationException("build the window first: dotnet build -c Release src/Desktop");
    }

    private static double Median(List<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }

    private static string Line(string name, double value) => $"{name}: {value.ToString("0.###", CultureInfo.InvariantCulture)}";

    [GeneratedRegex(@"^(first_frame_ms|startup_\w+_ms): ([0-9.]+)", RegexOptions.Multiline)]
    private static partial Regex TimingLine();
}
