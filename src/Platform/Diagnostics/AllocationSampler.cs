using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace DisasterDash.Platform.Diagnostics;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated) while switched on and
/// counts them by type and by thread (the thread that made the sampler, or another), which points at
/// what allocates without a profiler. For measurement runs only: the listening allocates itself, on
/// the thread the runtime hands its events to.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentDictionary<(string Type, bool Main), int> _ticks = new();
    // The creating thread's system id (known on Linux; elsewhere every tick counts as another thread's).
    private readonly long _mainThread = OsThreadId();

    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || e.PayloadNames is null)
            return;
        if (!e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
            return;
        int at = e.PayloadNames.IndexOf("TypeName");
        string type = at >= 0 ? e.Payload?[at]?.ToString() ?? "?" : "?";
        bool main = e.OSThreadId == _mainThread;
        _ticks.AddOrUpdate((type, main), 1, static (_, n) => n + 1);
    }

    /// <summary>The commonest types, one "alloc_ticks N (thread): type" line each.</summary>
    public IEnumerable<string> Report(int top) =>
        _ticks.OrderByDescending(static p => p.Value).Take(top)
            .Select(static p => $"alloc_ticks {p.Value} ({(p.Key.Main ? "main" : "other")}): {p.Key.Type}");

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    private static long OsThreadId()
    {
        if (!OperatingSystem.IsLinux())
            return -1;
        try
        {
            return GetTid();
        }
        catch (EntryPointNotFoundException)
        {
            return -1;
        }
    }
}
