using System.Globalization;
using DisasterDash.CloudBench;

// Cloud benchmarks: write throughput and latency, the leaderboard query over many players, and Redis side by side.
// Options: --players N (default 1000000), --seconds S per measurement (default 3), --concurrency C for queries (default 32),
// --clients C1,C2,... for the leaderboard at several client counts (the same for Redis),
// --no-writes or --no-leaderboard to leave one part out; --postgres CONN (and --instances N, default 2) measures the same
// on PostgreSQL beside SQLite (--no-sqlite: PostgreSQL only); --signups C measures sign-up, refresh and lookup at C concurrent clients;
// --leaderboard-writes 100,1000 reads the leaderboard again while players save scores at those rates per second;
// --online N --minutes M runs N simulated players for M minutes; --write-clients 1,200 picks the write levels;
// --server DLL measures another build of CloudServer (a before figure on the same machine at the same time).
int players = Option("--players", 1_000_000);
var duration = TimeSpan.FromSeconds(Option("--seconds", 3));
int concurrency = Option("--concurrency", 32);

// The leaderboard's client counts, the same for the server and for Redis: --clients 1,32,128 (default: --concurrency).
int[] clients = (Text("--clients") ?? concurrency.ToString(CultureInfo.InvariantCulture))
    .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
    .Select(count => int.Parse(count, CultureInfo.InvariantCulture)).ToArray();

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
    var ours = new List<(BenchTarget Target, IReadOnlyDictionary<int, double> PerSecond)>();
    foreach (var target in targets)
    {
        ours.Add((target, await LeaderboardBench.RunAsync(target, players, clients, duration, Levels("--leaderboard-writes") ?? [])));
    }

    if (await RedisBench.RunAsync(players, clients, duration) is { } theirs)
    {
        foreach (var (target, perSecond) in ours)
        {
            foreach (int count in clients)
            {
                Report.Line($"leaderboard.{target.Name}.clients_{count}.throughput_ratio_vs_redis", perSecond[count] / theirs[count], "F2");
            }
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
