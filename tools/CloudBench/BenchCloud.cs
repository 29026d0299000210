using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using DisasterDash.Cloud.Storage;
using DisasterDash.Cloud.Storage.Postgres;
using DisasterDash.Cloud.Storage.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace DisasterDash.CloudBench;

/// <summary>
/// The real CloudServer in its own process (or several, on one PostgreSQL database) on free loopback ports with a
/// temporary data folder; the tree can be seeded (and measured) directly through the store before the servers
/// open it. Requests go to the instances in turn, as a round-robin load balancer would send them.
/// </summary>
internal sealed class BenchCloud : IAsyncDisposable
{
    private readonly List<Process> _servers;
    private readonly HttpClient[] _instances;
    private readonly BenchSchema? _schema;
    private int _next;

    private BenchCloud(List<Process> servers, IReadOnlyList<Uri> baseUrls, string dataDir, BenchSchema? schema)
    {
        _servers = servers;
        _schema = schema;
        DataDir = dataDir;
        BaseUrls = baseUrls;
        _instances = NewClients();
    }

    // Every simulated player comes from this machine's loopback address; the per-address limits stand for
    // players on addresses of their own, so here they are opened wide.
    private static readonly string[] ManyPlayersFromOneAddress =
    [
        "--Cloud:Limits:MaxConnections", "100000", "--Cloud:Limits:MaxConnectionsPerAddress", "100000",
        "--Cloud:Limits:SignUpBurst", "100000000", "--Cloud:Limits:SignUpsPerHour", "100000000",
    ];

    /// <summary>Another build of the server to measure (a before figure), instead of the one built beside this tool.</summary>
    public static string? ServerOverride { get; set; }

    public string DataDir { get; }

    public IReadOnlyList<Uri> BaseUrls { get; }

    /// <summary>
    /// A client of its own for every instance, with no connection open yet: each request sent at once through one then
    /// opens a connection of its own, as players starting the game do. Dispose them after use.
    /// </summary>
    public HttpClient[] NewClients() => BaseUrls.Select(url => new HttpClient(
        new SocketsHttpHandler { MaxConnectionsPerServer = 2048, UseCookies = false }) { BaseAddress = url }).ToArray();

    /// <summary>The next instance's client, in turn.</summary>
    public HttpClient Http => _instances[(int)((uint)Interlocked.Increment(ref _next) % _instances.Length)];

    /// <summary>Processor time the servers have used so far, added up over the instances.</summary>
    public TimeSpan ServerCpu => _servers.Aggregate(TimeSpan.Zero, (sum, server) =>
    {
        server.Refresh();
        return sum + server.TotalProcessorTime;
    });

    /// <summary>
    /// Processor time used so far by the database server's processes that serve this benchmark's connections, where
    /// the database runs on this machine and its processes can be read (Linux); null elsewhere and on SQLite.
    /// </summary>
    public TimeSpan? DatabaseCpu() => _schema?.BackendCpu();

    /// <summary>
    /// Processor time the servers' tiered-compilation threads have used so far, by thread (Linux; empty elsewhere).
    /// A server that has just started still runs much of its code unoptimised or instrumented, and compiles it again
    /// on that thread while it serves: its figures are then those of a cold server, not of one that has been up.
    /// </summary>
    public Dictionary<(int Pid, int Tid), TimeSpan> ServerJitCpu()
    {
        var threads = new Dictionary<(int Pid, int Tid), TimeSpan>();
        if (!OperatingSystem.IsLinux())
        {
            return threads;
        }

        foreach (var server in _servers)
        {
            try
            {
                foreach (string task in Directory.GetDirectories($"/proc/{server.Id}/task"))
                {
                    if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith(".NET Tiered Com", StringComparison.Ordinal))
                    {
                        threads[(server.Id, int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture))] =
                            BenchSchema.ProcessorTime(File.ReadAllText(Path.Combine(task, "stat")));
                    }
                }
            }
            catch (IOException)
            {
                // A thread ended while it was read: it compiles nothing more.
            }
        }

        return threads;
    }

    /// <summary>
    /// Runs <paramref name="load"/> round after round, unmeasured, until a whole round passes with the servers'
    /// compiler threads nearly idle (or a minute has gone by); returns the time it took.
    /// </summary>
    public async Task<TimeSpan> WarmUpAsync(Func<TimeSpan, Task> load)
    {
        var round = TimeSpan.FromSeconds(1);
        var quiet = TimeSpan.FromMilliseconds(20);
        long started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started) < TimeSpan.FromMinutes(1))
        {
            var before = ServerJitCpu();
            await load(round);
            var compiled = ServerJitCpu().Sum(thread =>
                (thread.Value - before.GetValueOrDefault(thread.Key)).TotalMilliseconds);
            if (compiled < quiet.TotalMilliseconds)
            {
                break;
            }
        }

        return Stopwatch.GetElapsedTime(started);
    }

    /// <summary>The servers' resident memory now, in MB, added up over the instances.</summary>
    public double ServerMemoryMb => _servers.Sum(server =>
    {
        server.Refresh();
        return server.WorkingSet64;
    }) / (1024.0 * 1024.0);

    public static async Task<BenchCloud> StartAsync(string purpose, BenchTarget target, Func<TreeStore, BenchSchema?, Task>? prepare = null)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), $"cloudbench-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        var schema = target.Postgres == null ? null : BenchSchema.Create(target.Postgres);
        if (prepare != null)
        {
            await using TreeStore store = schema == null
                ? new SqliteTreeStore(Path.Combine(dataDir, SqliteTreeStore.FileName), new TreeStoreOptions(), NullLogger.Instance)
                : new PostgresTreeStore(schema.Database, new TreeStoreOptions(), NullLogger.Instance);
            await prepare(store, schema);
        }

        var servers = new List<Process>();
        var urls = new List<Uri>();
        for (int i = 0; i < target.Instances; i++)
        {
            int port = FreePort();
            string[] storage = schema == null ? [] : ["--postgres", schema.ConnectionString, "--secrets", Path.Combine(dataDir, "shared-secrets.json")];
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string argument in new[] { ServerOverride ?? ServerAssembly(), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir }
                         .Concat(storage).Concat(ManyPlayersFromOneAddress))
            {
                start.ArgumentList.Add(argument);
            }

            var server = Process.Start(start)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"server {i}: {e.Data}"); };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            servers.Add(server);
            urls.Add(new Uri($"http://127.0.0.1:{port}/"));
        }

        var cloud = new BenchCloud(servers, urls, dataDir, schema);
        foreach (var instance in cloud._instances)
        {
            await WaitHealthyAsync(cloud, instance);
        }

        return cloud;
    }

    private static async Task WaitHealthyAsync(BenchCloud cloud, HttpClient instance)
    {
        for (int attempt = 0; attempt < 400; attempt++)
        {
            try
            {
                using var health = await instance.GetAsync("healthz");
                if (health.IsSuccessStatusCode)
                {
                    return;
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
        using var response = await SendCheckedAsync(method, url, Bearer(token), body == null ? null : new StringContent(body, Encoding.UTF8, "application/json"));
        return await response.Content.ReadAsByteArrayAsync();
    }

    /// <summary>
    /// The same request from what the caller keeps (and may fill again once this returns): the authorization header's
    /// value made once by <see cref="Bearer"/>, and the JSON in <paramref name="body"/>, sent with the same content
    /// type as a text body. The answer is read whole, then dropped.
    /// </summary>
    public async Task SendAsync(HttpMethod method, string url, string bearer, ReadOnlyMemory<byte> body)
    {
        var content = new ReadOnlyMemoryContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", JsonText);
        using var response = await SendCheckedAsync(method, url, bearer, content);
    }

    /// <summary>The authorization header's value for an id token, as it is sent.</summary>
    public static string Bearer(string token) => $"Bearer {token}";

    private const string JsonText = "application/json; charset=utf-8";

    // Sends and waits for the whole answer (read into the answer's buffer before this returns); throws unless it succeeded.
    private async Task<HttpResponseMessage> SendCheckedAsync(HttpMethod method, string url, string bearer, HttpContent? content)
    {
        using var request = new HttpRequestMessage(method, url);
        request.Headers.TryAddWithoutValidation("Authorization", bearer);
        request.Content = content;
        var response = await Http.SendAsync(request);
        if (!response.IsSuccessStatusCode)
        {
            string answer = await response.Content.ReadAsStringAsync();
            response.Dispose();
            throw new InvalidOperationException($"{(int)response.StatusCode}: {answer}");
        }

        return response;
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
        foreach (var instance in _instances)
        {
            instance.Dispose();
        }

        foreach (var server in _servers)
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            await server.WaitForExitAsync();
            server.Dispose();
        }

        if (_schema != null)
        {
            await _schema.DisposeAsync();
        }

        Directory.Delete(DataDir, recursive: true);
    }
}
