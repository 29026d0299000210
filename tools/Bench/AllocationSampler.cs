using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace DisasterDash.Bench;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated) while switched on and
/// counts them by type, which points at what a frame allocates without a profiler.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentDictionary<string, int> _ticks = new();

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
        _ticks.AddOrUpdate(type, 1, static (_, n) => n + 1);
    }

    public IEnumerable<string> Report(int top) =>
        _ticks.OrderByDescending(static p => p.Value).Take(top).Select(static p => $"alloc_ticks {p.Value}: {p.Key}");
}
