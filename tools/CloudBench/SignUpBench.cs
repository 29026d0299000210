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

        // A first round warms the servers and gives every client a session.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i => sessions[i] = await SignUpAsync(cloud)));

        // Bursts: every client signs up once, all at the same moment (a crowd opening the game together); the same
        // burst of health checks, which touch no store, is the floor that HTTP on this machine sets.
        var health = await BurstAsync(clients, async () =>
        {
            using var response = await cloud.Http.GetAsync("healthz");
            response.EnsureSuccessStatusCode();
        });
        Report.Line($"signups.{target.Name}.burst_{clients}.health_p50_ms", health.PercentileMs(50), "F3");
        Report.Line($"signups.{target.Name}.burst_{clients}.health_p99_ms", health.PercentileMs(99), "F3");
        var burst = await BurstAsync(clients, () => SignUpAsync(cloud));
        Report.Line($"signups.{target.Name}.burst_{clients}.p50_ms", burst.PercentileMs(50), "F3");
        Report.Line($"signups.{target.Name}.burst_{clients}.p99_ms", burst.PercentileMs(99), "F3");

        // Every client signing in again at once (the game reopened by a crowd): one refresh each, rotating its token.
        var signIns = await BurstAsync(clients, client => RefreshAsync(cloud, sessions, client));
        Report.Line($"signups.{target.Name}.burst_{clients}.refresh_p50_ms", signIns.PercentileMs(50), "F3");
        Report.Line($"signups.{target.Name}.burst_{clients}.refresh_p99_ms", signIns.PercentileMs(99), "F3");

        var (signUps, signUpLatency) = await Latency.RunAsync(clients, duration, async (worker, _) => sessions[worker] = await SignUpAsync(cloud));
        Print(target, "signup", signUps, signUpLatency);

        var (refreshes, refreshLatency) = await Latency.RunAsync(clients, duration, (worker, _) => RefreshAsync(cloud, sessions, worker));
        Print(target, "refresh", refreshes, refreshLatency);

        var (lookups, lookupLatency) = await Latency.RunAsync(clients, duration,
            (worker, _) => cloud.SendAsync(HttpMethod.Get, "auth/v1/lookup", sessions[worker].IdToken));
        Print(target, "lookup", lookups, lookupLatency);
        Report.Line($"signups.{target.Name}.server_rss_mb", cloud.ServerMemoryMb, "F0");
    }

    // Five rounds of every client calling once, all at the same moment.
    private static Task<Latency> BurstAsync(int clients, Func<Task> call) => BurstAsync(clients, _ => call());

    private static async Task<Latency> BurstAsync(int clients, Func<int, Task> call)
    {
        var latency = new Latency();
        for (int round = 0; round < 5; round++)
        {
            var ticks = await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
            {
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                await call(client);
                return System.Diagnostics.Stopwatch.GetTimestamp() - started;
            })));
            latency.AddRange([.. ticks]);
        }

        return latency;
    }

    private static async Task RefreshAsync(BenchCloud cloud, (string IdToken, string RefreshToken)[] sessions, int client)
    {
        using var answer = await PostAsync(cloud, "auth/v1/token", $$"""{"refreshToken":"{{sessions[client].RefreshToken}}"}""");
        sessions[client] = Read(answer);
    }

    private static void Print(BenchTarget target, string call, double perSecond, Latency latency)
    {
        string prefix = $"signups.{target.Name}.clients_{latency.Workers}.{call}";
        Report.Line($"{prefix}.per_second", perSecond, "F0");
        Report.Line($"{prefix}.p50_ms", latency.PercentileMs(50), "F3");
        Report.Line($"{prefix}.p99_ms", latency.PercentileMs(99), "F3");
    }

    private static async Task<(string, string)> SignUpAsync(BenchCloud cloud)
    {
        using var answer = await PostAsync(cloud, "auth/v1/signUp", "{}");
        return Read(answer);
    }

    private static async Task<JsonDocument> PostAsync(BenchCloud cloud, string url, string body)
    {
        using var response = await cloud.Http.PostAsync(url, new StringContent(body, Encoding.UTF8, "application/json"));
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
