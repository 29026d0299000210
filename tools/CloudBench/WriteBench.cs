namespace DisasterDash.CloudBench;

/// <summary>(a) End-of-run saves (coins, leaderboard score, map best in one root update) from 1 to 200 concurrent players.</summary>
internal static class WriteBench
{
    public static async Task RunAsync(BenchTarget target, TimeSpan duration)
    {
        int[] levels = [1, 10, 50, 100, 200];
        await using var cloud = await BenchCloud.StartAsync("writes", target);
        var players = await Task.WhenAll(Enumerable.Range(0, levels.Max()).Select(_ => cloud.SignUpAsync()));
        foreach (int clients in levels)
        {
            var (perSecond, latency) = await Latency.RunAsync(clients, duration, (worker, n) =>
            {
                var (uid, token) = players[worker];
                string body = $$"""{"/userInfo/{{uid}}/coins":{{n}},"/leaderboard/{{uid}}/score":{{n * 3}},"/userInfo/{{uid}}/MapsProgress/Farm":{{n}}}""";
                return cloud.SendAsync(HttpMethod.Patch, "db/.json", token, body);
            });
            string prefix = $"writes.{target.Name}.clients_{clients}";
            Report.Line($"{prefix}.per_second", perSecond, "F0");
            Report.Line($"{prefix}.p50_ms", latency.PercentileMs(50), "F3");
            Report.Line($"{prefix}.p99_ms", latency.PercentileMs(99), "F3");
        }

        Report.Line($"writes.{target.Name}.server_rss_mb", cloud.ServerMemoryMb, "F0");
    }
}
