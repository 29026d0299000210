using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace DisasterDash.Bench;

/// <summary>
/// Times the first drawn frame of the game's window (plain start and the run's scene) beside a bare
/// MonoGame window (<see cref="BareWindow"/>, with its layers and with the fill only), each started as
/// a fresh process, the four interleaved round after round; prints the medians and the ratios of the
/// game's to the bare window's. Needs a display (e.g. under xvfb-run) and a Release build of the window.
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
        var times = cases.ToDictionary(c => c.Name, _ => new List<double>());
        try
        {
            for (int round = 0; round < Rounds; round++)
            {
                foreach (var (name, args) in cases)
                    times[name].Add(FirstFrame(args));
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
        var lines = new List<string>();
        foreach (var (name, _) in cases)
            lines.Add(Line($"{name}_first_frame_ms", Median(times[name])));
        double bare = Median(times["bare"]);
        lines.Add(Line("game_vs_bare", Median(times["game"]) / bare));
        lines.Add(Line("game_scene7_vs_bare", Median(times["game_scene7"]) / bare));
        lines.Add(Line("game_vs_bare_fill", Median(times["game"]) / Median(times["bare_fill"])));
        return lines;
    }

    /// <summary>The bare window itself (run in its own process by <see cref="Run"/>).</summary>
    public static IEnumerable<string> RunBareWindow(bool fillOnly)
    {
        using var window = new BareWindow(fillOnly);
        window.Run();
        return [Line("first_frame_ms", window.FirstFrameMs)];
    }

    private static double FirstFrame(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        Match m = FirstFrameLine().Match(output);
        if (p.ExitCode != 0 || !m.Success)
            throw new InvalidOperationException($"{Path.GetFileName(args[0])} exited with {p.ExitCode} and no first frame");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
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

    [GeneratedRegex(@"^first_frame_ms: ([0-9.]+)", RegexOptions.Multiline)]
    private static partial Regex FirstFrameLine();
}
