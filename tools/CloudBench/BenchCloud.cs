using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using DisasterDash.Cloud.Storage;
using DisasterDash.Cloud.Storage.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace DisasterDash.CloudBench;

/// <summary>
/// The real CloudServer in its own process on a free loopback port with a temporary data folder; the tree can be
/// seeded (and measured) directly through the store before the server opens it.
/// </summary>
internal sealed class BenchCloud : IAsyncDisposable
{
    private readonly Process _server;

    private BenchCloud(Process server, Uri baseUrl, string dataDir)
    {
        _server = server;
        DataDir = dataDir;
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, UseCookies = false }) { BaseAddress = baseUrl };
    }

    public string DataDir { get; }

    public HttpClient Http { get; }

    public static async Task<BenchCloud> StartAsync(string purpose, Func<TreeStore, Task>? prepare = null)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), $"cloudbench-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        if (prepare != null)
        {
            await using var store = new SqliteTreeStore(Path.Combine(dataDir, SqliteTreeStore.FileName), new TreeStoreOptions(), NullLogger.Instance);
            await prepare(store);
        }

        int port = FreePort();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { ServerAssembly(), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir })
        {
            start.ArgumentList.Add(argument);
        }

        var server = Process.Start(start)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var cloud = new BenchCloud(server, new Uri($"http://127.0.0.1:{port}/"), dataDir);
        for (int attempt = 0; attempt < 400; attempt++)
        {
            try
            {
                using var health = await cloud.Http.GetAsync("healthz");
                if (health.IsSuccessStatusCode)
                {
                    return cloud;
                }
            }
            catch (HttpRequestException)
            {
                await Task.Delay(50);
            }
        }

        await cloud.DisposeAsync();
        throw new InvalidOperationException("The cloud server did not start.");
    }

    public async Task<(string Uid, string Token)> SignUpAsync()
    {
        using var response = await Http.PostAsync("auth/v1/signUp", new StringContent("{}", Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (json.RootElement.GetProperty("localId").GetString()!, json.RootElement.GetProperty("idToken").GetString()!);
    }

    public async Task<byte[]> SendAsync(HttpMethod method, string url, string token, string? body = null)
    {
        using var request = new HttpRequestMessage(method, url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        using var response = await Http.SendAsync(request);
        byte[] answer = await response.Content.ReadAsByteArrayAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"{(int)response.StatusCode}: {Encoding.UTF8.GetString(answer)}");
        }

        return answer;
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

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

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (!_server.HasExited)
        {
            _server.Kill();
        }

        await _server.WaitForExitAsync();
        _server.Dispose();
        Directory.Delete(DataDir, recursive: true);
    }
}
