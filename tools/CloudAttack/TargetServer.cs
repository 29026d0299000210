using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace DisasterDash.CloudAttack;

/// <summary>The real CloudServer in its own process, on a free loopback port with a temporary data folder; its RSS can be read.</summary>
internal sealed class TargetServer : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _errorLines = [];

    private TargetServer(Process process, int port, string dataDir)
    {
        _process = process;
        Port = port;
        DataDir = dataDir;
        BaseUrl = new Uri($"http://127.0.0.1:{port}/");
        Http = new HttpClient { BaseAddress = BaseUrl };
    }

    public int Port { get; }

    public Uri BaseUrl { get; }

    public string DataDir { get; }

    public HttpClient Http { get; }

    /// <summary>Lines the server wrote to its console (its log), counted by the fuzz run.</summary>
    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (_errorLines)
            {
                return [.. _errorLines];
            }
        }
    }

    public static async Task<TargetServer> StartAsync()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), $"cloudattack-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { ServerAssembly(), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir,
                     "--Cloud:Identity:Enabled", "true", "--Cloud:Identity:PasswordIterations", "1000" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = new TargetServer(Process.Start(start)!, port, dataDir);
        server._process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        for (int attempt = 0; attempt < 400; attempt++)
        {
            try
            {
                using var health = await server.Http.GetAsync("healthz");
                if (health.IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (HttpRequestException)
            {
                await Task.Delay(50);
            }
        }

        await server.DisposeAsync();
        throw new InvalidOperationException("The cloud server did not start.");
    }

    /// <summary>The server's resident memory now and at its peak, in MB (Linux /proc).</summary>
    public (double Now, double Peak) ResidentMb()
    {
        double now = 0, peak = 0;
        foreach (string line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                now = Kilobytes(line) / 1024.0;
            }
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                peak = Kilobytes(line) / 1024.0;
            }
        }

        return (now, peak);
    }

    public async Task<(string Uid, string Token)> SignUpAsync()
    {
        using var response = await Http.PostAsync("auth/v1/signUp", new StringContent("{}", Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (json.RootElement.GetProperty("localId").GetString()!, json.RootElement.GetProperty("idToken").GetString()!);
    }

    private void Keep(string? line)
    {
        if (line != null)
        {
            lock (_errorLines)
            {
                _errorLines.Add(line);
            }
        }
    }

    private static long Kilobytes(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);

    // Built beside this tool by the project reference, in the same configuration.
    private static string ServerAssembly()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = bin;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "DisasterDash.slnx")))
        {
            root = root.Parent;
        }

        string path = Path.Combine(root!.FullName, "src", "CloudServer", "bin", bin.Parent!.Name, bin.Name, "DisasterDash.CloudServer.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("Build src/CloudServer first.", path);
    }

    /// <summary>Stops the server (its data folder stays until <see cref="DeleteData"/>, so it can be inspected).</summary>
    public async Task StopAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        await _process.WaitForExitAsync();
    }

    public void DeleteData() => Directory.Delete(DataDir, recursive: true);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await StopAsync();
        _process.Dispose();
        if (Directory.Exists(DataDir))
        {
            DeleteData();
        }
    }
}
