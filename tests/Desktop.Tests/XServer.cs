using System.Diagnostics;

namespace DisasterDash.Desktop.Tests;

/// <summary>A private Xvfb display for one test, started on a free display number and stopped on dispose.</summary>
internal sealed class XServer : IDisposable
{
    private readonly Process _process;

    private XServer(Process process, int display)
    {
        _process = process;
        Display = $":{display}";
    }

    /// <summary>The DISPLAY value for clients.</summary>
    public string Display { get; }

    public static string? XvfbPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    /// <summary>Starts Xvfb at 1280×720×24 on a display it picks itself; null when it cannot be started.</summary>
    public static XServer? Start(out string failure)
    {
        failure = "";
        string? xvfb = XvfbPath;
        if (xvfb is null)
        {
            failure = "Xvfb is not installed";
            return null;
        }
        // -displayfd: Xvfb chooses a free display and writes its number to our pipe once it accepts clients.
        var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        Task<string?> firstLine = p.StandardOutput.ReadLineAsync();
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        if (firstLine.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(firstLine.Result, out int display))
            return new XServer(p, display);
        failure = p.HasExited ? $"Xvfb exited with {p.ExitCode}" : "Xvfb did not report a display within 15 s";
        if (!p.HasExited)
            p.Kill();
        p.Dispose();
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _process.Dispose();
    }
}
