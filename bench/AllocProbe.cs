/*
 * Listens to the .NET runtime's own event source and, while on is set, tallies its allocation-tick
 * events by the type name each one carries.
 */
namespace Tumbleyard.Bench;

using System.Diagnostics.Tracing;

sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, int> counts = new();
    public bool on;
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // Callbacks can come from several threads at once, so the read and the write share one
        // lock.
        lock (counts) counts[t] = counts.GetValueOrDefault(t) + 1;
    }
}
