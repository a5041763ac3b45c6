using System.Diagnostics.Tracing;

namespace Snackwick.Bench.GameSpine;

/// <summary>
/// Samples what the runtime allocates (one sample per ~100 KB, with the type name and the allocating
/// thread's managed id), from the runtime's own allocation-tick events. For finding garbage sources.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> bytesByType = new();
    private readonly object gate = new();
    private volatile bool listening;

    public void Start() => listening = true;
    public void Stop() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0) return;
        string type = e.Payload[nameAt] as string ?? "?";
        long size = sizeAt >= 0 && e.Payload[sizeAt] is ulong u ? (long)u : 100_000;
        lock (gate) bytesByType[type] = bytesByType.GetValueOrDefault(type) + size;
    }

    public IReadOnlyList<(string Type, long Bytes)> Top(int n)
    {
        lock (gate) return bytesByType.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}

/// <summary>
/// Marks where a measured stretch begins and ends in an event trace of the bench (provider
/// "Snackwick-Bench"), so an allocation trace can be cut to the frames measured.
/// </summary>
[EventSource(Name = "Snackwick-Bench")]
public sealed class BenchMarks : EventSource
{
    public static readonly BenchMarks Log = new();

    [Event(1)] public void Begin(string what) => WriteEvent(1, what);
    [Event(2)] public void End(string what) => WriteEvent(2, what);
}
