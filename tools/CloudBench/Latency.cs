/*
 * Measures how fast a call runs under concurrent load in which a worker starts its next call only
 * when its last has ended. In RunAsync a worker gathers Stopwatch ticks in a private list and
 * merges it under the lock once, at its end, so locking stays out of the timed loop. RunThreads
 * does the same with a local counter and keeps no latencies.
 */
using System.Diagnostics;

namespace DisasterDash.CloudBench;

/// <summary>Collects request latencies from many threads and reports percentiles in milliseconds.</summary>
internal sealed class Latency
{
    private readonly List<long> _ticks = [];
    private readonly Lock _gate = new();

    /// <summary>How many concurrent callers the samples came from.</summary>
    public int Workers { get; private set; }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _ticks.Count;
            }
        }
    }

    public void AddRange(List<long> ticks)
    {
        lock (_gate)
        {
            _ticks.AddRange(ticks);
        }
    }

    public double PercentileMs(double percentile)
    {
        lock (_gate)
        {
            if (_ticks.Count == 0)
            {
                return double.NaN;
            }

            // Sorts in place, so the order in which samples arrived is lost; the lock keeps
            // AddRange out meanwhile.
            _ticks.Sort();
            // Nearest rank: with 4 samples the 50th percentile gives ceil(2) - 1 = 1, the second
            // smallest. The clamp brings percentile 0, which would give -1, to the first sample.
            int index = (int)Math.Clamp(Math.Ceiling(percentile / 100.0 * _ticks.Count) - 1, 0, _ticks.Count - 1);
            return _ticks[index] * 1000.0 / Stopwatch.Frequency;
        }
    }

    /// <summary>Runs <paramref name="workers"/> loops of <paramref name="call"/> for a while; returns calls per second.</summary>
    public static async Task<(double PerSecond, Latency Latency)> RunAsync(int workers, TimeSpan duration, Func<int, long, Task> call)
    {
        var latency = new Latency { Workers = workers };
        var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        long started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            var mine = new List<long>(4096);
            for (long n = 1; Stopwatch.GetTimestamp() < stopAt; n++)
            {
                long before = Stopwatch.GetTimestamp();
                await call(worker, n);
                mine.Add(Stopwatch.GetTimestamp() - before);
            }

            latency.AddRange(mine);
        })));
        // Read after the last worker ends, so calls still running at stopAt count in both the
        // total and the time.
        double seconds = (Stopwatch.GetTimestamp() - started) / (double)Stopwatch.Frequency;
        return (latency.Count / seconds, latency);
    }

    /// <summary>Runs a blocking call on <paramref name="threads"/> dedicated threads for a while; returns calls per second.</summary>
    public static double RunThreads(int threads, TimeSpan duration, Action call)
    {
        long total = 0;
        var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        long started = Stopwatch.GetTimestamp();
        // The list fixes one set of threads, so that Start and Join act on the same ones.
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            long count = 0;
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                call();
                count++;
            }

            Interlocked.Add(ref total, count);
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        return total / ((Stopwatch.GetTimestamp() - started) / (double)Stopwatch.Frequency);
    }
}
