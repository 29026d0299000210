using System.Globalization;
using DisasterDash.CloudBench;

// Cloud benchmarks: write throughput and latency, the leaderboard query over many players, and Redis side by side.
// Options: --players N (default 1000000), --seconds S per measurement (default 3), --concurrency C for queries (default 32),
// --no-writes or --no-leaderboard to leave one part out; --postgres CONN (and --instances N, default 2) measures the same
// on PostgreSQL beside SQLite (--no-sqlite: PostgreSQL only); --signups C measures sign-up, refresh and lookup at C concurrent clients;
// --online N --minutes M runs N simulated players for M minutes; --write-clients 1,200 picks the write levels;
// --server DLL measures another build of CloudServer (a before figure on the same machine at the same time).
int players = Option("--players", 1_000_000);
var duration = TimeSpan.FromSeconds(Option("--seconds", 3));
int concurrency = Option("--concurrency", 32);

string? postgres = Text("--postgres");
var targets = args.Contains("--no-sqlite") ? new List<BenchTarget>() : [BenchTarget.Sqlite];
if (postgres != null)
{
    targets.Add(BenchTarget.OnPostgres(postgres, Option("--instances", 2)));
}

BenchCloud.ServerOverride = Text("--server");
Report.Line("processors", Environment.ProcessorCount, "F0");
if (Option("--online", 0) is int online and > 0)
{
    foreach (var target in targets)
    {
        await OnlineBench.RunAsync(target, online, TimeSpan.FromMinutes(double.Parse(Text("--minutes") ?? "10", CultureInfo.InvariantCulture)));
    }

    return;
}

if (Option("--signups", 0) is int signups and > 0)
{
    foreach (var target in targets)
    {
        await SignUpBench.RunAsync(target, signups, duration);
    }
}

if (!args.Contains("--no-writes"))
{
    foreach (var target in targets)
    {
        await WriteBench.RunAsync(target, duration, Levels("--write-clients") ?? WriteBench.Levels);
    }
}

if (!args.Contains("--no-leaderboard"))
{
    var ours = new List<(BenchTarget Target, double PerSecond)>();
    foreach (var target in targets)
    {
        ours.Add((target, await LeaderboardBench.RunAsync(target, players, concurrency, duration)));
    }

    double? redis = await RedisBench.RunAsync(players, concurrency, duration);
    if (redis is double theirs)
    {
        foreach (var (target, perSecond) in ours)
        {
            Report.Line($"leaderboard.{target.Name}.throughput_ratio_vs_redis", perSecond / theirs, "F2");
        }
    }
}

string? Text(string name)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

int[]? Levels(string name) => Text(name)?.Split(',').Select(level => int.Parse(level, CultureInfo.InvariantCulture)).ToArray();

int Option(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}
