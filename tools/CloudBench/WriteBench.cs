using System.Diagnostics;
using System.Text.Unicode;
using DisasterDash.Cloud.Storage;

namespace DisasterDash.CloudBench;

/// <summary>(a) End-of-run saves (coins, leaderboard score, map best in one root update) from 1 to 200 concurrent players.</summary>
internal static class WriteBench
{
    public static readonly int[] Levels = [1, 10, 50, 100, 200];

    public static async Task RunAsync(BenchTarget target, TimeSpan duration, IReadOnlyList<int> levels)
    {
        await using var cloud = await BenchCloud.StartAsync("writes", target, (store, _) => MeasureStoreAsync(target, store, duration, levels));
        var players = await Task.WhenAll(Enumerable.Range(0, levels.Max()).Select(_ => cloud.SignUpAsync()));

        // Each player's save is written into a buffer of its own, used again for its next save, and its authorization
        // header is made once: the bench's clients allocate as little as they can, so that their collections stop
        // their clocks as seldom as can be.
        var bodies = players.Select(_ => new byte[512]).ToArray();
        var bearers = players.Select(player => BenchCloud.Bearer(player.Token)).ToArray();
        Task Save(int worker, long n)
        {
            string uid = players[worker].Uid;
            var written = Utf8.TryWrite(bodies[worker],
                $$"""{"/userInfo/{{uid}}/coins":{{n}},"/leaderboard/{{uid}}/score":{{n * 3}},"/userInfo/{{uid}}/MapsProgress/Farm":{{n}}}""",
                out int length);
            return written
                ? cloud.SendAsync(HttpMethod.Patch, "db/.json", bearers[worker], bodies[worker].AsMemory(0, length))
                : throw new InvalidOperationException("A save's body outgrew its buffer.");
        }

        // A shared server has been up a while: its figures are taken once the saves run on compiled code.
        var warmUp = await cloud.WarmUpAsync(round => Latency.RunAsync(levels.Max(), round, Save));
        Report.Line($"writes.{target.Name}.warm_up_seconds", warmUp.TotalSeconds, "F1");
        foreach (int clients in levels)
        {
            var serverCpu = cloud.ServerCpu;
            var databaseCpu = cloud.DatabaseCpu();
            var gc = BenchGc.Now;
            var benchCpu = Process.GetCurrentProcess().TotalProcessorTime;
            var (perSecond, latency) = await Latency.RunAsync(clients, duration, Save);
            benchCpu = Process.GetCurrentProcess().TotalProcessorTime - benchCpu;
            string prefix = $"writes.{target.Name}.clients_{clients}";
            Report.Line($"{prefix}.per_second", perSecond, "F0");
            Report.Line($"{prefix}.p50_ms", latency.PercentileMs(50), "F3");
            Report.Line($"{prefix}.p99_ms", latency.PercentileMs(99), "F3");

            // The bench's own collections stop its clients' clocks too: their share of the time is part of every figure.
            Report.Line($"{prefix}.bench_gc_pause_percent", 100 * (GC.GetTotalPauseDuration() - gc.Paused) / duration, "F1");
            BenchGc.Since(gc).Report($"{prefix}.", latency.Count);

            // The bench's clients share the processors with the servers and the database: their own cost per write.
            Report.Line($"{prefix}.bench_cpu_us_per_write", benchCpu.TotalMicroseconds / latency.Count, "F0");

            // Processor time per acknowledged write: what the figure costs, whatever else loads the machine.
            Report.Line($"{prefix}.server_cpu_us_per_write", (cloud.ServerCpu - serverCpu).TotalMicroseconds / latency.Count, "F0");
            if (cloud.DatabaseCpu() is TimeSpan database && databaseCpu is TimeSpan before)
            {
                Report.Line($"{prefix}.database_cpu_us_per_write", (database - before).TotalMicroseconds / latency.Count, "F0");
            }
        }

        Report.Line($"writes.{target.Name}.server_rss_mb", cloud.ServerMemoryMb, "F0");
    }

    // The same saves straight into the store in this process, without HTTP: what the commit itself costs, and how
    // many writes the group commit put in each transaction.
    private static async Task MeasureStoreAsync(BenchTarget target, TreeStore store, TimeSpan duration, IReadOnlyList<int> levels)
    {
        foreach (int clients in new[] { levels.Min(), levels.Max() }.Distinct())
        {
            var (batchesBefore, writesBefore, busyBefore) = store.WriteCounters;
            var (perSecond, latency) = await Latency.RunAsync(clients, duration, async (worker, n) =>
            {
                string uid = LeaderboardBench.PlayerId(worker);
                var write = new TreeWrite(
                [
                    Change($"userInfo/{uid}/coins", n),
                    Change($"leaderboard/{uid}/score", n * 3),
                    Change($"userInfo/{uid}/MapsProgress/Farm", n),
                ], []);
                if (await store.WriteAsync(write) != WriteOutcome.Committed)
                {
                    throw new InvalidOperationException("A benchmark write was not committed.");
                }
            });
            var (batches, writes, busy) = store.WriteCounters;
            string prefix = $"writes.{target.Name}.store_clients_{clients}";
            Report.Line($"{prefix}.per_second", perSecond, "F0");
            Report.Line($"{prefix}.p50_ms", latency.PercentileMs(50), "F3");
            Report.Line($"{prefix}.p99_ms", latency.PercentileMs(99), "F3");
            Report.Line($"{prefix}.writes_per_batch", (writes - writesBefore) / (double)Math.Max(1, batches - batchesBefore), "F1");

            // The writers' own time per write, added up over them (statements and commits, with any checkpoint a commit ran):
            // the cost every write queues behind, which holds up better than latency on a busy machine.
            Report.Line($"{prefix}.writer_busy_us_per_write", (busy - busyBefore).TotalMicroseconds / Math.Max(1, writes - writesBefore), "F1");
        }
    }

    private static TreeChange Change(string path, long value) =>
        new(path, [new NodeRow(TreePath.ParentOf(path), TreePath.LastKey(path), NodeKind.Number, value)]);
}
