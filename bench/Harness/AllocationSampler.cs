using System.Diagnostics.Tracing;

namespace Skitter.Bench;

/// <summary>
/// Which types a stretch of work allocates: the runtime reports a sample about every 100 KB
/// allocated, with the type of the object that crossed the mark. Enough to find what still
/// allocates in a loop that should not (set SKITTER_BENCH_ALLOCS=1 on the stress benchmark).
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> samples = new();
    private bool on;

    public void Start() => on = true;

    public IEnumerable<KeyValuePair<string, int>> Top(int n) =>
        samples.OrderByDescending(p => p.Value).Take(n);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // the garbage collector's events
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        lock (samples) samples[type] = samples.GetValueOrDefault(type) + 1;
    }
}
