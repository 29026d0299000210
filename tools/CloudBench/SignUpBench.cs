using System.Runtime;
using System.Text;
using System.Text.Json;

namespace DisasterDash.CloudBench;

/// <summary>
/// (d) Sign-up, token refresh (rotating) and account lookup from many concurrent clients: bursts (every client once,
/// all at the same moment) and closed loops (every client calling again as soon as answered).
/// </summary>
internal static class SignUpBench
{
    // What one burst round may allocate without a collection: a round of 1,000 new connections takes about 18 MB.
    private const long RoundMemory = 200L << 20;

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
            string prefix = $"signups.{target.Name}.burst_{clients}.{kind}";
            long? overflowsBefore = ListenOverflows();
            var (health, healthGc) = await BurstAsync(cloud, clients, connecting, async (http, _) =>
            {
                using var response = await http.GetAsync("healthz");
                response.EnsureSuccessStatusCode();
            });
            Report.Line($"{prefix}health_p50_ms", health.PercentileMs(50), "F3");
            Report.Line($"{prefix}health_p99_ms", health.PercentileMs(99), "F3");
            healthGc.Report($"{prefix}health_", health.Count);

            var (burst, burstGc) = await BurstAsync(cloud, clients, connecting, (http, _) => SignUpAsync(http));
            Report.Line($"{prefix}p50_ms", burst.PercentileMs(50), "F3");
            Report.Line($"{prefix}p99_ms", burst.PercentileMs(99), "F3");
            burstGc.Report(prefix, burst.Count);

            // Every client signing in again at once (the game reopened by a crowd): one refresh each, rotating its token.
            var (signIns, signInGc) = await BurstAsync(cloud, clients, connecting, (http, client) => RefreshAsync(http, sessions, client));
            Report.Line($"{prefix}refresh_p50_ms", signIns.PercentileMs(50), "F3");
            Report.Line($"{prefix}refresh_p99_ms", signIns.PercentileMs(99), "F3");
            signInGc.Report($"{prefix}refresh_", signIns.Count);
            if (ListenOverflows() - overflowsBefore is long overflows)
            {
                // Handshakes the system dropped because a listen queue was full (machine-wide); each waits for a retry.
                Report.Line($"{prefix}listen_overflows", overflows, "F0");
            }
        }

        var gcLoop = BenchGc.Now;
        var (signUps, signUpLatency) = await Latency.RunAsync(clients, duration, async (worker, _) => sessions[worker] = await SignUpAsync(cloud.Http));
        Print(target, "signup", signUps, signUpLatency, gcLoop);

        gcLoop = BenchGc.Now;
        var (refreshes, refreshLatency) = await Latency.RunAsync(clients, duration, (worker, _) => RefreshAsync(cloud.Http, sessions, worker));
        Print(target, "refresh", refreshes, refreshLatency, gcLoop);

        gcLoop = BenchGc.Now;
        var (lookups, lookupLatency) = await Latency.RunAsync(clients, duration,
            (worker, _) => cloud.SendAsync(HttpMethod.Get, "auth/v1/lookup", sessions[worker].IdToken));
        Print(target, "lookup", lookups, lookupLatency, gcLoop);
        Report.Line($"signups.{target.Name}.server_rss_mb", cloud.ServerMemoryMb, "F0");
    }

    // Five rounds of every client calling once, all at the same moment, through the instances in turn; when
    // connecting, each round's clients have no connection open before the burst, so each call opens its own.
    // Returns the latencies and the bench's own collections while the rounds' calls were in flight.
    private static async Task<(Latency, BenchGc)> BurstAsync(BenchCloud cloud, int clients, bool connecting, Func<HttpClient, int, Task> call)
    {
        var latency = new Latency();
        var gc = default(BenchGc);
        for (int round = 0; round < 5; round++)
        {
            var fresh = connecting ? cloud.NewClients() : null;
            var ticks = new long[clients];
            var tasks = new Task[clients];

            // A collection in the bench during a round would stop every client's clock at once. The runtime sets the
            // round's memory aside first (collecting then, before the clocks start), so the calls run without one.
            bool setAside = SetAside();
            var start = BenchGc.Now;
            for (int client = 0; client < clients; client++)
            {
                tasks[client] = TimeAsync(fresh == null ? cloud.Http : fresh[client % fresh.Length], client, call, ticks);
            }

            await Task.WhenAll(tasks);
            gc += BenchGc.Since(start);
            if (setAside && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }

            latency.AddRange([.. ticks]);
            foreach (var http in fresh ?? [])
            {
                http.Dispose();
            }
        }

        return (latency, gc);
    }

    private static bool SetAside()
    {
        try
        {
            return GC.TryStartNoGCRegion(RoundMemory);
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than this runtime sets aside at once: the round runs as the others do, and its pauses are printed.
            return false;
        }
    }

    // One client's call, from send to full answer, started on the thread pool as all of its round's are.
    private static Task TimeAsync(HttpClient http, int client, Func<HttpClient, int, Task> call, long[] ticks) => Task.Run(async () =>
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        await call(http, client);
        ticks[client] = System.Diagnostics.Stopwatch.GetTimestamp() - started;
    });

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

    private static async Task RefreshAsync(HttpClient http, (string IdToken, string RefreshToken)[] sessions, int client) =>
        sessions[client] = await PostAsync(http, "auth/v1/token", $$"""{"refreshToken":"{{sessions[client].RefreshToken}}"}""");

    private static void Print(BenchTarget target, string call, double perSecond, Latency latency, BenchGc gc)
    {
        string prefix = $"signups.{target.Name}.clients_{latency.Workers}.{call}";
        Report.Line($"{prefix}.per_second", perSecond, "F0");
        Report.Line($"{prefix}.p50_ms", latency.PercentileMs(50), "F3");
        Report.Line($"{prefix}.p99_ms", latency.PercentileMs(99), "F3");
        BenchGc.Since(gc).Report($"{prefix}.", latency.Count);
    }

    private static Task<(string, string)> SignUpAsync(HttpClient http) => PostAsync(http, "auth/v1/signUp", "{}");

    // Posts the body and reads the session the answer holds: its id token and refresh token, straight from its bytes.
    private static async Task<(string, string)> PostAsync(HttpClient http, string url, string body)
    {
        using var response = await http.PostAsync(url, new StringContent(body, Encoding.UTF8, "application/json"));
        byte[] answer = await response.Content.ReadAsByteArrayAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"{url}: {(int)response.StatusCode} {Encoding.UTF8.GetString(answer)}");
        }

        string? idToken = null;
        string? refreshToken = null;
        var reader = new Utf8JsonReader(answer);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool id = reader.ValueTextEquals("idToken"u8);
            bool refresh = reader.ValueTextEquals("refreshToken"u8);
            reader.Read();
            if (id || refresh)
            {
                (id ? ref idToken : ref refreshToken) = reader.GetString();
            }
            else
            {
                reader.Skip();
            }
        }

        return idToken != null && refreshToken != null
            ? (idToken, refreshToken)
            : throw new InvalidOperationException($"{url}: no session in {Encoding.UTF8.GetString(answer)}");
    }
}
