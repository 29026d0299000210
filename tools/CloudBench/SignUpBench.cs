using System.Text;
using System.Text.Json;

namespace DisasterDash.CloudBench;

/// <summary>
/// (d) Sign-up, token refresh (rotating) and account lookup from many concurrent clients: bursts (every client once,
/// all at the same moment) and closed loops (every client calling again as soon as answered).
/// </summary>
internal static class SignUpBench
{
    public static async Task RunAsync(BenchTarget target, int clients, TimeSpan duration)
    {
        await using var cloud = await BenchCloud.StartAsync("signups", target);
        var sessions = new (string IdToken, string RefreshToken)[clients];

        // A first round gives every client a session. Then one unmeasured round of each burst, and a pause: the
        // bursts are measured on servers that have run them before (a shared server has been up for a while), not
        // while the runtime still compiles its hot code, which took a tenth of a fresh server's processor time.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i => sessions[i] = await SignUpAsync(cloud.Http)));
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ => (await cloud.Http.GetAsync("healthz")).Dispose()));
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => SignUpAsync(cloud.Http)));
        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => RefreshAsync(cloud.Http, sessions, i)));
        await Task.Delay(TimeSpan.FromSeconds(2));

        // Bursts: every client signs up once, all at the same moment (a crowd opening the game together); the same
        // burst of health checks, which touch no store, is the floor that HTTP on this machine sets. Each is timed
        // twice: over connections already open (players who were playing), and with every client opening its own
        // connection inside the timed call (players starting the game: connect, then one request).
        foreach (bool connecting in new[] { false, true })
        {
            string kind = connecting ? "new_connection_" : "";
            var pausedBefore = GC.GetTotalPauseDuration();
            long? overflowsBefore = ListenOverflows();
            var health = await BurstAsync(cloud, clients, connecting, async (http, _) =>
            {
                using var response = await http.GetAsync("healthz");
                response.EnsureSuccessStatusCode();
            });
            Report.Line($"signups.{target.Name}.burst_{clients}.{kind}health_p50_ms", health.PercentileMs(50), "F3");
            Report.Line($"signups.{target.Name}.burst_{clients}.{kind}health_p99_ms", health.PercentileMs(99), "F3");
            var burst = await BurstAsync(cloud, clients, connecting, (http, _) => SignUpAsync(http));
            Report.Line($"signups.{target.Name}.burst_{clients}.{kind}p50_ms", burst.PercentileMs(50), "F3");
            Report.Line($"signups.{target.Name}.burst_{clients}.{kind}p99_ms", burst.PercentileMs(99), "F3");

            // Every client signing in again at once (the game reopened by a crowd): one refresh each, rotating its token.
            var signIns = await BurstAsync(cloud, clients, connecting, (http, client) => RefreshAsync(http, sessions, client));
            Report.Line($"signups.{target.Name}.burst_{clients}.{kind}refresh_p50_ms", signIns.PercentileMs(50), "F3");
            Report.Line($"signups.{target.Name}.burst_{clients}.{kind}refresh_p99_ms", signIns.PercentileMs(99), "F3");

            // The bench's own collections during these bursts stop its clients' clocks too.
            Report.Line($"signups.{target.Name}.burst_{clients}.{kind}bench_gc_pause_ms", (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds, "F1");
            if (ListenOverflows() - overflowsBefore is long overflows)
            {
                // Handshakes the system dropped because a listen queue was full (machine-wide); each waits for a retry.
                Report.Line($"signups.{target.Name}.burst_{clients}.{kind}listen_overflows", overflows, "F0");
            }
        }

        var (signUps, signUpLatency) = await Latency.RunAsync(clients, duration, async (worker, _) => sessions[worker] = await SignUpAsync(cloud.Http));
        Print(target, "signup", signUps, signUpLatency);

        var (refreshes, refreshLatency) = await Latency.RunAsync(clients, duration, (worker, _) => RefreshAsync(cloud.Http, sessions, worker));
        Print(target, "refresh", refreshes, refreshLatency);

        var (lookups, lookupLatency) = await Latency.RunAsync(clients, duration,
            (worker, _) => cloud.SendAsync(HttpMethod.Get, "auth/v1/lookup", sessions[worker].IdToken));
        Print(target, "lookup", lookups, lookupLatency);
        Report.Line($"signups.{target.Name}.server_rss_mb", cloud.ServerMemoryMb, "F0");
    }

    // Five rounds of every client calling once, all at the same moment, through the instances in turn; when
    // connecting, each round's clients have no connection open before the burst, so each call opens its own.
    private static async Task<Latency> BurstAsync(BenchCloud cloud, int clients, bool connecting, Func<HttpClient, int, Task> call)
    {
        var latency = new Latency();
        for (int round = 0; round < 5; round++)
        {
            var fresh = connecting ? cloud.NewClients() : null;
            var ticks = await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
            {
                var http = fresh == null ? cloud.Http : fresh[client % fresh.Length];
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                await call(http, client);
                return System.Diagnostics.Stopwatch.GetTimestamp() - started;
            })));
            latency.AddRange([.. ticks]);
            foreach (var http in fresh ?? [])
            {
                http.Dispose();
            }
        }

        return latency;
    }

    // The system's count of connections dropped at a full listen queue (Linux: TcpExt ListenOverflows); null elsewhere.
    private static long? ListenOverflows()
    {
        const string file = "/proc/net/netstat";
        if (!File.Exists(file))
        {
            return null;
        }

        string[] lines = File.ReadAllLines(file);
        for (int i = 0; i + 1 < lines.Length; i += 2)
        {
            string[] names = lines[i].Split(' ');
            string[] values = lines[i + 1].Split(' ');
            int at = Array.IndexOf(names, "ListenOverflows");
            if (names[0] == "TcpExt:" && at > 0 && at < values.Length)
            {
                return long.Parse(values[at], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return null;
    }

    private static async Task RefreshAsync(HttpClient http, (string IdToken, string RefreshToken)[] sessions, int client)
    {
        using var answer = await PostAsync(http, "auth/v1/token", $$"""{"refreshToken":"{{sessions[client].RefreshToken}}"}""");
        sessions[client] = Read(answer);
    }

    private static void Print(BenchTarget target, string call, double perSecond, Latency latency)
    {
        string prefix = $"signups.{target.Name}.clients_{latency.Workers}.{call}";
        Report.Line($"{prefix}.per_second", perSecond, "F0");
        Report.Line($"{prefix}.p50_ms", latency.PercentileMs(50), "F3");
        Report.Line($"{prefix}.p99_ms", latency.PercentileMs(99), "F3");
    }

    private static async Task<(string, string)> SignUpAsync(HttpClient http)
    {
        using var answer = await PostAsync(http, "auth/v1/signUp", "{}");
        return Read(answer);
    }

    private static async Task<JsonDocument> PostAsync(HttpClient http, string url, string body)
    {
        using var response = await http.PostAsync(url, new StringContent(body, Encoding.UTF8, "application/json"));
        string text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"{url}: {(int)response.StatusCode} {text}");
        }

        return JsonDocument.Parse(text);
    }

    private static (string, string) Read(JsonDocument answer) =>
        (answer.RootElement.GetProperty("idToken").GetString()!, answer.RootElement.GetProperty("refreshToken").GetString()!);
}
