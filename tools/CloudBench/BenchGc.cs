namespace DisasterDash.CloudBench;

/// <summary>
/// The bench's own collections: a moment's totals, or (subtracted, added) what happened between moments. A pause
/// stops the clock of every client whose call is in flight, so the bench prints its pauses beside each figure they
/// may have landed in, with what its clients allocated per call.
/// </summary>
internal readonly record struct BenchGc(TimeSpan Paused, int Collections, long Allocated)
{
    public static BenchGc Now => new(GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.GetTotalAllocatedBytes());

    public static BenchGc operator -(BenchGc later, BenchGc earlier) =>
        new(later.Paused - earlier.Paused, later.Collections - earlier.Collections, later.Allocated - earlier.Allocated);

    public static BenchGc operator +(BenchGc one, BenchGc other) =>
        new(one.Paused + other.Paused, one.Collections + other.Collections, one.Allocated + other.Allocated);

    /// <summary>What happened from <paramref name="start"/> until now.</summary>
    public static BenchGc Since(BenchGc start) => Now - start;

    /// <summary>Prints <c>bench_gc_pause_ms</c>, <c>bench_gcs</c> and <c>bench_alloc_bytes_per_call</c> of this span.</summary>
    public void Report(string prefix, long calls)
    {
        CloudBench.Report.Line($"{prefix}bench_gc_pause_ms", Paused.TotalMilliseconds, "F1");
        CloudBench.Report.Line($"{prefix}bench_gcs", Collections, "F0");
        CloudBench.Report.Line($"{prefix}bench_alloc_bytes_per_call", Allocated / (double)Math.Max(1, calls), "F0");
    }
}
