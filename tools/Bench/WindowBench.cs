using System.Diagnostics;
using System.Globalization;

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
            UseShellExecute = false,
        };
        foreach (string a in new[] { "run", "-c", "Release", "--project", Path.Combine(root, "src", "Desktop"), "--",
                     "--frames", ((int)(options.Seconds * 60f)).ToString(CultureInfo.InvariantCulture),
                     "--scene", options.Game.StartScene!.Value.ToString(CultureInfo.InvariantCulture),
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
        try
        {
            using Process p = Process.Start(start)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
                throw new InvalidOperationException($"the window exited with {p.ExitCode}");
            // The window prints its figures on standard output, one "name: value" a line.
            return output.Split('\n').Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^([a-z0-9_]+: |alloc_ticks |alloc_site )")).ToList();
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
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
