/*
 * Tallies the runtime's sampled allocation events by type name until disposed; a tick marks a
 * stretch of allocated bytes, not one object.
 */
using System.Diagnostics.Tracing;
namespace Fidgetorium.CardsBench;

sealed class AllocTrace : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    protected override void OnEventSourceCreated(EventSource es)
    {
        // Allocation ticks need the GC keyword (0x1) at verbose level.
        if (es.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(es, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        var name = e.Payload?[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        // Events arrive on the allocating threads, so updates must be serialised.
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
