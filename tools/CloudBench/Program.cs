using System.Globalization;
using DisasterDash.CloudBench;

// Cloud benchmarks: write throughput and latency, the leaderboard query over many players, and Redis side by side.
// Options: --players N (default 1000000), --seconds S per measurement (default 3), --concurrency C for queries (default 32),
// --no-writes or --no-leaderboard to leave one part out.
int players = Option("--players", 1_000_000);
var duration = TimeSpan.FromSeconds(Option("--seconds", 3));
int concurrency = Option("--concurrency", 32);

Report.Line("processors", Environment.ProcessorCount, "F0");
if (!args.Contains("--no-writes"))
{
    await WriteBench.RunAsync(duration);
}

if (!args.Contains("--no-leaderboard"))
{
    double ours = await LeaderboardBench.RunAsync(players, concurrency, duration);
    double? redis = await RedisBench.RunAsync(players, concurrency, duration);
    if (redis is double theirs)
    {
        Report.Line("leaderboard.throughput_ratio_vs_redis", ours / theirs, "F2");
    }
}

int Option(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}
