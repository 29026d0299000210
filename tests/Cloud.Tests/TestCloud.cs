using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using DisasterDash.Cloud.Hosting;
using DisasterDash.Cloud.Storage;
using DisasterDash.Cloud.Tests.Providers;
using DisasterDash.Platform.Cloud;

namespace DisasterDash.Cloud.Tests;

/// <summary>The real service on a free loopback port with its own temporary data folder and a manual clock.</summary>
public sealed class TestCloud : IAsyncDisposable
{
    // Every folder a test makes lives under one root per test run, removed when the run ends.
    private static readonly string Root = Path.Combine(Path.GetTempPath(), $"dd-cloud-tests-{Environment.ProcessId}");

    private readonly RunningCloud _running;
    private readonly List<CloudClient> _clients = [];

    private TestCloud(RunningCloud running, string dataDir, ManualClock clock)
    {
        _running = running;
        DataDir = dataDir;
        Clock = clock;
        Http = new HttpClient { BaseAddress = running.BaseUrl };
    }

    public string DataDir { get; }

    public ManualClock Clock { get; }

    public HttpClient Http { get; }

    public Uri BaseUrl => _running.BaseUrl;

    public TreeStore Store => _running.Store;

    public DisasterDash.Cloud.Auth.AccountStore Accounts => _running.Accounts;

    /// <summary>A service on its own data folder; on PostgreSQL on a fresh schema of the run's cluster.</summary>
    public static async Task<TestCloud> StartAsync(IReadOnlyDictionary<string, string?>? settings = null,
        TestStorage storage = TestStorage.Sqlite, ManualClock? clock = null)
    {
        string dataDir = NewFolder("cloud");
        clock ??= new ManualClock();
        var all = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>());
        if (storage == TestStorage.Postgres && !all.ContainsKey("Cloud:Postgres"))
        {
            all["Cloud:Postgres"] = PostgresCluster.Instance.NewSchema();
            all.TryAdd("Cloud:SecretsFile", Path.Combine(dataDir, "secrets.json"));
        }

        var running = await CloudHost.StartAsync(new CloudHostOptions { DataDir = dataDir, Clock = clock, Settings = all });
        return new TestCloud(running, dataDir, clock);
    }

    static TestCloud()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temp cleaning.
            }
        };
    }

    public static string NewFolder(string purpose)
    {
        string folder = Path.Combine(Root, $"{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A client with its own remembered-user folder (or a given one), on the same clock.</summary>
    public CloudClient NewClient(string? folder = null)
    {
        var client = new CloudClient(BaseUrl, folder ?? NewFolder("client"), clock: Clock);
        _clients.Add(client);
        return client;
    }

    /// <summary>A new anonymous account: its user id and id token.</summary>
    public async Task<(string Uid, string Token, string RefreshToken)> SignUpAsync()
    {
        var (status, json) = await SendAsync(HttpMethod.Post, "auth/v1/signUp", "{}");
        Assert.Equal(HttpStatusCode.OK, status);
        var root = json.RootElement;
        return (root.GetProperty("localId").GetString()!, root.GetProperty("idToken").GetString()!,
            root.GetProperty("refreshToken").GetString()!);
    }

    public async Task<(HttpStatusCode Status, JsonDocument Json)> SendAsync(HttpMethod method, string url, string? body = null,
        string? token = null)
    {
        using var request = new HttpRequestMessage(method, url);
        if (body != null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        if (token != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, JsonDocument.Parse(text.Length == 0 ? "null" : text));
    }

    /// <summary>Asserts the answer is a problem-details refusal with this status and a message, and returns the message.</summary>
    public static string AssertProblem(HttpStatusCode expected, (HttpStatusCode Status, JsonDocument Json) answer)
    {
        Assert.Equal(expected, answer.Status);
        Assert.Equal((int)expected, answer.Json.RootElement.GetProperty("status").GetInt32());
        string detail = answer.Json.RootElement.GetProperty("detail").GetString()!;
        Assert.False(string.IsNullOrWhiteSpace(detail));
        return detail;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        Http.Dispose();
        await _running.DisposeAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A folder still held open is left for the system's temp cleaning.
        }
    }
}
