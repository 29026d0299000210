using System.Diagnostics;
using System.Globalization;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Desktop.Hosting;

/// <summary>
/// Records how long each frame's update and draw took (CPU side), the time between frames and the
/// bytes every thread allocated in it (with the main thread's split into the update and the draw,
/// to tell where they come from), and reports them from the end of the warm-up on: the first ten
/// seconds of a long run (the first frames of a short one).
/// </summary>
internal sealed class FrameTimes(bool sampleTypes = false, AllocationSites? sites = null)
{
    // Enough for several minutes at 60 Hz; older samples are overwritten.
    private const int Capacity = 1 << 16;
    private const int WarmUpFrames = 600;
    private const int ShortWarmUp = 10;

    private readonly double[] _work = new double[Capacity];
    private readonly double[] _interval = new double[Capacity];
    private readonly long[] _allocated = new long[Capacity];
    private readonly long[] _allocatedUpdate = new long[Capacity];
    private readonly long[] _allocatedDraw = new long[Capacity];
    private long _mainAtFrameEnd = -1;
    private long _mainAtUpdateEnd = -1;
    private int _count;
    private long _lastFrameEnd;
    private long _allocatedLast = -1;
    private double _firstFrameMs = -1;
    private readonly int[] _gen0At = new int[2];
    private AllocationSampler? _sampler;
    private long _outsideCallbacks;

    /// <summary>The probe counting the main thread's bytes by callback, switched on after the warm-up; null when not asked for.</summary>
    public AllocationSites? Sites => sites;

    public int Count => _count;

    /// <summary>Notes the time from the process's start to the end of its first drawn frame.</summary>
    public void FirstFrameDrawn() => _firstFrameMs = SinceProcessStart();

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Notes the end of the frame's update (the engine's step), before its draw.</summary>
    public void UpdateDone() => _mainAtUpdateEnd = GC.GetAllocatedBytesForCurrentThread();

    public void Add(long workTicks)
    {
        long now = Stopwatch.GetTimestamp();
        int i = _count % Capacity;
        _work[i] = workTicks * 1000.0 / Stopwatch.Frequency;
        _interval[i] = _lastFrameEnd == 0 ? 0.0 : (now - _lastFrameEnd) * 1000.0 / Stopwatch.Frequency;
        _lastFrameEnd = now;
        // Every thread's allocations, counted outside the frame's timed work.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        _allocated[i] = _allocatedLast < 0 ? 0 : allocated - _allocatedLast;
        _allocatedLast = allocated;
        long main = GC.GetAllocatedBytesForCurrentThread();
        bool split = _mainAtFrameEnd >= 0 && _mainAtUpdateEnd >= _mainAtFrameEnd;
        _allocatedUpdate[i] = split ? _mainAtUpdateEnd - _mainAtFrameEnd : 0;
        _allocatedDraw[i] = split ? main - _mainAtUpdateEnd : 0;
        if (sites is { On: true } && split)
            _outsideCallbacks += main - _mainAtFrameEnd - sites.TakeTopLevel();
        _mainAtFrameEnd = main;
        _count++;
        if (_count == ShortWarmUp)
            _gen0At[0] = GC.CollectionCount(0);
        if (_count == WarmUpFrames)
        {
            _gen0At[1] = GC.CollectionCount(0);
            if (sampleTypes)
                _sampler = new AllocationSampler { On = true };
            if (sites is not null)
            {
                sites.TakeTopLevel();
                sites.On = true;
            }
        }
    }

    /// <summary>"name: value" lines: frames, work and interval p50/p99 in milliseconds, allocations and collections after the warm-up, peak memory.</summary>
    public IEnumerable<string> Report()
    {
        int n = Math.Min(_count, Capacity);
        bool longRun = _count >= 2 * WarmUpFrames;
        int from = Math.Min(longRun ? WarmUpFrames : ShortWarmUp, Math.Max(0, n - 1));
        double[] work = _work[from..n];
        double[] interval = _interval[from..n];
        long[] allocated = _allocated[from..n];
        Array.Sort(work);
        Array.Sort(interval);
        yield return Line("frames", _count);
        if (_firstFrameMs >= 0)
            yield return Line("first_frame_ms", _firstFrameMs);
        yield return Line("frame_ms_p50", Percentile(work, 0.50));
        yield return Line("frame_ms_p99", Percentile(work, 0.99));
        yield return Line("frame_interval_ms_p50", Percentile(interval, 0.50));
        yield return Line("frame_interval_ms_p99", Percentile(interval, 0.99));
        if (interval.Length > 0)
            yield return Line("fps", 1000.0 / Math.Max(interval.Average(), 1e-9));
        if (allocated.Length > 0)
        {
            yield return Line("allocated_bytes_per_frame", allocated.Sum() / (double)allocated.Length);
            yield return Line("allocating_frames", allocated.Count(static b => b > 0));
            yield return Line("allocated_bytes_frame_max", allocated.Max());
            long update = _allocatedUpdate[from..n].Sum(), draw = _allocatedDraw[from..n].Sum();
            yield return Line("allocated_bytes_update_main_thread", update);
            yield return Line("allocated_bytes_draw_main_thread", draw);
            yield return Line("allocated_bytes_other_threads", allocated.Sum() - update - draw);
        }
        if (_count > ShortWarmUp)
            yield return Line("gen0_collections", GC.CollectionCount(0) - _gen0At[longRun ? 1 : 0]);
        yield return Line("peak_rss_mb", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0));
        if (_sampler is not null)
        {
            _sampler.On = false;
            foreach (string line in _sampler.Report(15))
                yield return line;
        }
        if (sites is not null)
        {
            sites.On = false;
            foreach (string line in sites.Report(15, _outsideCallbacks))
                yield return line;
        }
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0.0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Line(string name, double value) => $"{name}: {value.ToString("0.###", CultureInfo.InvariantCulture)}";
}
