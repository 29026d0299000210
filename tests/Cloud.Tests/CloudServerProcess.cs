/*
 * Runs the server's built DLL under `dotnet` so that tests can deal with a real process, including
 * one that dies. StartAsync launches it and polls `healthz` until it answers 200, then hands over
 * an instance that owns the process. RunUntilExitAsync covers the opposite case, a start that
 * should end by itself, and returns the exit code and error text. Both find the DLL through
 * ServerAssembly. A caller picks a port with FreePort first, and disposes the instance at the end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DisasterDash.Cloud.Tests;

/// <summary>The real CloudServer executable started as a child process on a free loopback port.</summary>
public sealed class CloudServerProcess : IDisposable
{
    private readonly Process _process;

    private CloudServerProcess(Process process, Uri baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public Uri BaseUrl { get; }

    /// <param name="settings">More command-line arguments, such as "--Cloud:Identity:Enabled" "true".</param>
    public static async Task<CloudServerProcess> StartAsync(string dataDir, int port, params string[] settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { ServerAssembly(), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir }.Concat(settings))
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        // The output is thrown away, but it has to be read: a child whose redirected pipe fills up
        // blocks on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new CloudServerProcess(process, new Uri($"http://127.0.0.1:{port}/"));
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        // Up to 300 tries with 50 ms between them give the server about 15 seconds, plus the time
        // the requests take. A status other than 200 also counts as not ready.
        for (int attempt = 0; attempt < 300; attempt++)
        {
            try
            {
                if ((await http.GetAsync("healthz")).StatusCode == HttpStatusCode.OK)
                {
                    return server;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }

            // A server that has already exited will not begin to answer, so the remaining tries
            // are skipped.
            if (process.HasExited)
            {
                break;
            }

            await Task.Delay(50);
        }

        // The caller gets no instance to dispose on this path, so the process is ended here before
        // the throw.
        server.Dispose();
        throw new InvalidOperationException("The cloud server did not start.");
    }

    /// <summary>Runs the server on arguments it is expected to refuse: its exit code and what it wrote to standard error.</summary>
    public static async Task<(int ExitCode, string Error)> RunUntilExitAsync(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ServerAssembly());
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Standard output is read at the same time as standard error. Reading them one after the
        // other could hang, with the child blocked on the full pipe nobody reads.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = await process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        await output;
        return (process.ExitCode, error);
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The listener is closed on return,
    /// which leaves the number for the server to bind.
    /// </summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Ends the process with SIGKILL: no shutdown code of the server runs.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: false);
        // Waiting here means the process is gone when Kill returns, so a test can start another on
        // the same port and data folder.
        _process.WaitForExit();
    }

    // The server is built beside the tests (see the project reference); same configuration folder.
    private static string ServerAssembly()
    {
        // The last two folders of the test's own output path give framework and configuration:
        // from `bin/Debug/X` the server is looked up in `src/CloudServer/bin/Debug/X`.
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testBin.Name;
        string configuration = testBin.Parent!.Name;
        var root = testBin;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "DisasterDash.slnx")))
        {
            root = root.Parent;
        }

        string path = Path.Combine(root!.FullName, "src", "CloudServer", "bin", configuration, framework, "DisasterDash.CloudServer.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("Build src/CloudServer first.", path);
    }

    public void Dispose()
    {
        // A test may have called Kill already; then only the handle is left to release.
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }
}
