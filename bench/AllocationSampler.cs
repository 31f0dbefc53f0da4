using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Names what a benchmark allocates: the runtime reports a sampled allocation about every 100 KB with its
/// type, and this counts them by type (turned on with --alloc-types).
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _byType = new();
    private bool _on;

    public void Start() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int at = e.PayloadNames!.IndexOf("TypeName");
        string type = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
        if (Environment.GetEnvironmentVariable("ALLOC_STACKS") == "1") Console.WriteLine($"--- {type}\n{Environment.StackTrace}");
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        _on = false;
        lock (_byType)
            foreach (var (type, n) in _byType.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine($"    {n,5} x ~100 KB sampled as {type}");
    }
}
