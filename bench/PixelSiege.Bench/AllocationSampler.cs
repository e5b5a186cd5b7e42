/*
 * Tallies the .NET runtime's allocation-tick events by type inside the running process. The base
 * listener reports each event source to OnEventSourceCreated, which switches on the runtime's GC
 * events; OnEventWritten then adds ticks to the dictionary while Recording is true, and Report
 * prints them, largest byte sum first. Events can arrive on whichever thread allocates, hence the
 * volatile flag and the concurrent dictionary.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace PixelSiege.Bench;

/// <summary>
/// Counts the runtime's allocation ticks (one about every 100 KB allocated) by type name while enabled;
/// a sample of what allocates, not a total.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    /// <summary>
    /// Field initializers run before the base constructor, which can already call back for existing
    /// sources, so the dictionary exists by then.
    /// </summary>
    private readonly ConcurrentDictionary<string, (int ticks, long bytes)> byType = new();
    private volatile bool recording;

    public bool Recording
    {
        get => recording;
        set => recording = value;
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // A prefix match, because the runtime appends a version suffix to the event's name.
        if (!recording || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var names = eventData.PayloadNames;
        var payload = eventData.Payload;
        if (names is null || payload is null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == "TypeName" && payload[i] is string t) type = t;
            else if (names[i] == "AllocationAmount64" && payload[i] is ulong a) amount = (long)a;
        }
        // Ticks of 100 and 200 bytes for one type leave (2, 300).
        byType.AddOrUpdate(type, (1, amount), (_, v) => (v.ticks + 1, v.bytes + amount));
    }

    public void Report(TextWriter w)
    {
        if (byType.IsEmpty)
        {
            w.WriteLine("  allocation ticks: none");
            return;
        }
        w.WriteLine("  allocation ticks by type (ticks, bytes the ticks stand for):");
        foreach (var (type, (ticks, bytes)) in byType.OrderByDescending(p => p.Value.bytes))
            w.WriteLine($"    {ticks,5}  {bytes,12:N0} B  {type}");
    }
}
