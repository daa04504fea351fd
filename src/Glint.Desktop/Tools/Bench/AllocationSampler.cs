using System.Diagnostics.Tracing;

namespace Glint.Desktop.Tools.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and counts them by type, so the
/// bench can say what the bytes per frame are made of.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _bytes = new();
    private readonly object _gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int nameAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int sizeAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (nameAt < 0) return;
        string type = e.Payload[nameAt] as string ?? "?";
        long size = sizeAt >= 0 && e.Payload[sizeAt] is ulong u ? (long)u : 100_000;
        lock (_gate) _bytes[type] = _bytes.GetValueOrDefault(type) + size;
    }

    /// <summary>The types that took the most sampled bytes, with their share.</summary>
    public IEnumerable<(string type, double share)> Top(int n)
    {
        lock (_gate)
        {
            double total = Math.Max(1, _bytes.Values.Sum());
            return _bytes.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value / total)).ToList();
        }
    }
}
