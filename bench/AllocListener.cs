/*
 * Subscribes to the runtime's event source and, while switched on, tallies sampled allocations in
 * a dictionary keyed by type name.
 */
using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>Counts the runtime's allocation samples (about one per 100 KB) by type, for the probe.</summary>
sealed class AllocListener : EventListener
{
    public readonly Dictionary<string, long> byType = new();
    public bool on;
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matches by prefix, so a suffix on the event name does not matter.
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // Events can arrive on whichever thread allocated, hence the lock.
        lock (byType) byType[name] = byType.GetValueOrDefault(name) + 1;
    }
}
