using System.Diagnostics;
using System.Globalization;

namespace DisasterDash.Desktop.Hosting;

/// <summary>
/// Where the start-up's time goes: a moment noted at each step from Main to the first drawn frame (a
/// timestamp in a small array, nothing more), told as milliseconds since the process started once the
/// first frame is on the screen. The process's own start is read only then, so the steps cost nothing.
/// </summary>
internal static class StartupTimeline
{
    private const int Capacity = 32;

    private static readonly long[] Moments = new long[Capacity];
    private static readonly string[] Steps = new string[Capacity];
    private static int _count;

    /// <summary>Notes that <paramref name="step"/> is done now; steps past the first frame are not kept. Thread-safe.</summary>
    public static void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        int i = Interlocked.Increment(ref _count) - 1;
        if (i >= Capacity)
            return;
        Moments[i] = now;
        Steps[i] = step;
    }

    /// <summary>The steps in the order they were noted, as "startup_STEP_ms: value" lines (milliseconds since the process started).</summary>
    public static IReadOnlyList<string> Report()
    {
        int n = Math.Min(Volatile.Read(ref _count), Capacity);
        if (n == 0)
            return [];
        // The process's start as a Stopwatch timestamp: its start time seen from now.
        long now = Stopwatch.GetTimestamp();
        double sinceStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var lines = new List<string>(n);
        for (int i = 0; i < n; i++)
        {
            string? step = Volatile.Read(ref Steps[i]);
            if (step is null)
                continue;
            double ms = sinceStartMs - (now - Moments[i]) * 1000.0 / Stopwatch.Frequency;
            lines.Add($"startup_{step}_ms: {ms.ToString("0.#", CultureInfo.InvariantCulture)}");
        }
        return lines;
    }
}
