using System.Diagnostics;
using System.Text.Json;
using DisasterDash.Cloud.Storage;

namespace DisasterDash.CloudBench;

/// <summary>(b) The leaderboard query (top 100 by score) over a million players, one caller and many (the same counts as Redis gets).</summary>
internal static class LeaderboardBench
{
    public const string Url = "db/leaderboard.json?orderBy=%22score%22&limitToLast=100";

    public static async Task<IReadOnlyDictionary<int, double>> RunAsync(BenchTarget target, int players, IReadOnlyList<int> clients, TimeSpan duration,
        IReadOnlyList<int> writeRates)
    {
        var query = new TreeQuery("score", null, 100);
        string name = $"leaderboard.{target.Name}";
        await using var cloud = await BenchCloud.StartAsync("leaderboard", target, async (store, schema) =>
        {
            var seeding = Stopwatch.StartNew();
            if (schema == null)
            {
                await SeedAsync(store, players);
            }
            else
            {
                SeedInPostgres(schema, players);
            }

            Report.Line($"{name}.players", players, "F0");
            Report.Line($"{name}.seed_seconds", seeding.Elapsed.TotalSeconds, "F1");

            // The store alone, without HTTP, before the server opens it.
            var direct = new Latency();
            var ticks = new List<long>();
            for (int i = 0; i < 2000; i++)
            {
                long before = Stopwatch.GetTimestamp();
                store.Query("leaderboard", query, new System.Buffers.ArrayBufferWriter<byte>(16 * 1024));
                ticks.Add(Stopwatch.GetTimestamp() - before);
            }

            direct.AddRange(ticks);
            Report.Line($"{name}.store_p50_ms", direct.PercentileMs(50), "F3");
            double storePerSecond = Latency.RunThreads(Environment.ProcessorCount, duration,
                () => store.Query("leaderboard", query, new System.Buffers.ArrayBufferWriter<byte>(16 * 1024)));
            Report.Line($"{name}.store_threads_{Environment.ProcessorCount}.per_second", storePerSecond, "F0");
        });

        var (_, token) = await cloud.SignUpAsync();
        byte[] check = await cloud.SendAsync(HttpMethod.Get, Url, token);
        using (var document = JsonDocument.Parse(check))
        {
            var scores = document.RootElement.EnumerateObject().Select(p => p.Value.GetProperty("score").GetInt64()).ToList();
            if (scores.Count != Math.Min(100, players) || !scores.SequenceEqual(scores.Order())
                || scores[^1] != Enumerable.Range(0, players).Max(i => Score(i, players)))
            {
                throw new InvalidOperationException("The leaderboard query did not return the top rows in ascending order.");
            }
        }

        // Let the server's code reach its optimised tier and its caches fill before measuring.
        await Latency.RunAsync(clients.Max(), duration, (_, _) => QueryAsync(cloud, token));
        var (_, single) = await Latency.RunAsync(1, duration, (_, _) => QueryAsync(cloud, token));
        Report.Line($"{name}.http_p50_ms", single.PercentileMs(50), "F3");
        Report.Line($"{name}.http_p99_ms", single.PercentileMs(99), "F3");

        // The floor under every answer: the same clients on the health check, which reads nothing.
        var (floor, _) = await Latency.RunAsync(clients.Max(), duration, (_, _) => cloud.SendAsync(HttpMethod.Get, "healthz", token));
        Report.Line($"{name}.healthz_clients_{clients.Max()}.per_second", floor, "F0");

        var perSecond = new Dictionary<int, double>();
        foreach (int count in clients)
        {
            var (rate, many) = await Latency.RunAsync(count, duration, (_, _) => QueryAsync(cloud, token));
            Report.Line($"{name}.clients_{count}.per_second", rate, "F0");
            Report.Line($"{name}.clients_{count}.p50_ms", many.PercentileMs(50), "F3");
            Report.Line($"{name}.clients_{count}.p99_ms", many.PercentileMs(99), "F3");
            perSecond[count] = rate;
        }

        // The same reads while players save their scores (each save changes the leaderboard), at a steady rate.
        foreach (int rate in writeRates)
        {
            var savers = await Task.WhenAll(Enumerable.Range(0, Savers).Select(_ => cloud.SignUpAsync()));
            foreach (int count in clients)
            {
                using var stop = new CancellationTokenSource();
                var saving = SaveScoresAsync(cloud, savers, rate, players, stop.Token);
                var (reads, many) = await Latency.RunAsync(count, duration, (_, _) => QueryAsync(cloud, token));
                stop.Cancel();
                var (saved, saves) = await saving;
                string prefix = $"{name}.writes_{rate}.clients_{count}";
                Report.Line($"{prefix}.per_second", reads, "F0");
                Report.Line($"{prefix}.p50_ms", many.PercentileMs(50), "F3");
                Report.Line($"{prefix}.p99_ms", many.PercentileMs(99), "F3");
                Report.Line($"{prefix}.writes_per_second", saved, "F0");
                Report.Line($"{prefix}.write_p99_ms", saves.PercentileMs(99), "F3");
            }
        }

        Report.Line($"{name}.server_rss_mb", cloud.ServerMemoryMb, "F0");
        return perSecond;
    }

    // Players whose scores change while the leaderboard is read.
    private const int Savers = 16;

    // Each saver writes its own score at its share of the rate until stopped; gives the saves per second and their latency.
    private static async Task<(double PerSecond, Latency Latency)> SaveScoresAsync(BenchCloud cloud, (string Uid, string Token)[] savers, int rate,
        int players, CancellationToken stop)
    {
        var started = Stopwatch.StartNew();
        var ticks = new List<long>[savers.Length];
        await Task.WhenAll(savers.Select((saver, worker) => Task.Run(async () =>
        {
            ticks[worker] = [];
            var random = new Random(worker);
            var every = TimeSpan.FromSeconds(savers.Length / (double)rate);
            for (long n = 1; !stop.IsCancellationRequested; n++)
            {
                var due = every * n - started.Elapsed;
                if (due > TimeSpan.Zero)
                {
                    try
                    {
                        await Task.Delay(due, stop);
                    }
                    catch (OperationCanceledException)
                    {
                        break;
                    }
                }

                long before = Stopwatch.GetTimestamp();
                await cloud.SendAsync(HttpMethod.Put, $"db/leaderboard/{saver.Uid}/score.json", saver.Token, random.Next(players).ToString());
                ticks[worker].Add(Stopwatch.GetTimestamp() - before);
            }
        })));

        var latency = new Latency();
        foreach (var list in ticks)
        {
            latency.AddRange(list);
        }

        return (latency.Count / started.Elapsed.TotalSeconds, latency);
    }

    private static async Task QueryAsync(BenchCloud cloud, string token)
    {
        byte[] body = await cloud.SendAsync(HttpMethod.Get, Url, token);
        using var document = JsonDocument.Parse(body);
    }

    // Rows go straight to the store, many writes in flight so the writer commits them in large batches.
    private static async Task SeedAsync(TreeStore store, int players)
    {
        const int chunk = 20_000;
        for (int start = 0; start < players; start += chunk)
        {
            int end = Math.Min(players, start + chunk);
            await Task.WhenAll(Enumerable.Range(start, end - start).Select(i =>
                store.SetJsonAsync($"leaderboard/{PlayerId(i)}", $$"""{"name":"player {{i}}","score":{{Score(i, players)}}}""")));
        }
    }

    // The same rows as SeedAsync, made by the database itself: a million rows in seconds rather than minutes.
    private static void SeedInPostgres(BenchSchema schema, int players)
    {
        string id = "'u' || lpad(i::text, 9, '0') || 'xxxxxxxxxxxxxxxxx'";
        string series = $"FROM generate_series(0, {players - 1}) AS i";
        schema.Run($"""
            INSERT INTO node(parent, key, gp, kind) VALUES('', 'leaderboard', NULL, 5);
            INSERT INTO node(parent, key, gp, kind) SELECT 'leaderboard', {id}, '', 5 {series};
            INSERT INTO node(parent, key, gp, kind, txt) SELECT 'leaderboard/' || {id}, 'name', 'leaderboard', 4, 'player ' || i {series};
            INSERT INTO node(parent, key, gp, kind, num) SELECT 'leaderboard/' || {id}, 'score', 'leaderboard', 3, (i::bigint * 7919) % {players} {series};
            """);

        // What autovacuum does soon after such a load, done at once: statistics, and the visibility map that lets
        // the ordered queries read their indexes alone.
        schema.Run("VACUUM ANALYZE node");
    }

    // Scores are a permutation of 0..players-1, spread over the id order.
    public static long Score(int i, int players) => (long)i * 7_919 % players;

    public static string PlayerId(int i) => $"u{i:D9}xxxxxxxxxxxxxxxxx";
}
