using System.Diagnostics;
using System.Globalization;

namespace DisasterDash.Desktop.Hosting;

/// <summary>Records how long each frame's update and draw took (CPU side) and the time between frames.</summary>
internal sealed class FrameTimes
{
    // Enough for a few minutes at 60 Hz; older samples are overwritten.
    private readonly double[] _work = new double[16384];
    private readonly double[] _interval = new double[16384];
    private int _count;
    private long _lastFrameEnd;
    private long _allocatedAtSkip = -1;
    private long _allocatedLast;
    private const int Skip = 10;

    private double _firstFrameMs = -1;

    public int Count => _count;

    /// <summary>Notes the time from the process's start to the end of its first drawn frame.</summary>
    public void FirstFrameDrawn() => _firstFrameMs = SinceProcessStart();

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void Add(long workTicks)
    {
        long now = Stopwatch.GetTimestamp();
        int i = _count % _work.Length;
        _work[i] = workTicks * 1000.0 / Stopwatch.Frequency;
        _interval[i] = _lastFrameEnd == 0 ? 0.0 : (now - _lastFrameEnd) * 1000.0 / Stopwatch.Frequency;
        _lastFrameEnd = now;
        _count++;
        // Main-thread allocations from the end of the start-up frames on.
        _allocatedLast = GC.GetAllocatedBytesForCurrentThread();
        if (_count == Skip)
            _allocatedAtSkip = _allocatedLast;
    }

    /// <summary>"name: value" lines: frames, work p50/p99 and interval p50/p99 in milliseconds, skipping the first frames (start-up).</summary>
    public IEnumerable<string> Report()
    {
        int n = Math.Min(_count, _work.Length);
        int from = Math.Min(Skip, Math.Max(0, n - 1));
        double[] work = _work[from..n];
        double[] interval = _interval[from..n];
        Array.Sort(work);
        Array.Sort(interval);
        yield return Line("frames", _count);
        if (_firstFrameMs >= 0)
            yield return Line("first_frame_ms", _firstFrameMs);
        yield return Line("frame_ms_p50", Percentile(work, 0.50));
        yield return Line("frame_ms_p99", Percentile(work, 0.99));
        yield return Line("frame_interval_ms_p50", Percentile(interval, 0.50));
        yield return Line("frame_interval_ms_p99", Percentile(interval, 0.99));
        if (_allocatedAtSkip >= 0 && _count > Skip)
            yield return Line("allocated_bytes_per_frame", (_allocatedLast - _allocatedAtSkip) / (double)(_count - Skip));
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0.0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Line(string name, double value) => $"{name}: {value.ToString("0.###", CultureInfo.InvariantCulture)}";
}
