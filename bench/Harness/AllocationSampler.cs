using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Skitter.Bench;

/// <summary>
/// Which types a stretch of work allocates on the thread that started it: the runtime reports a
/// sample about every 100 KB allocated, with the type of the object that crossed the mark. Enough
/// to find what still allocates in a loop that should not (set SKITTER_BENCH_ALLOCS=1 on the stress
/// benchmark). Other threads (the settings writer's file work) are left out on Linux.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> samples = new();
    private long thread = -1;
    private bool on;

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    public void Start()
    {
        try { thread = OperatingSystem.IsLinux() ? GetTid() : -1; }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { thread = -1; }
        on = true;
    }

    public void Stop() => on = false;

    public List<KeyValuePair<string, int>> Top(int n)
    {
        lock (samples) return samples.OrderByDescending(p => p.Value).Take(n).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // the garbage collector's events
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (thread >= 0 && e.OSThreadId != thread) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        lock (samples) samples[type] = samples.GetValueOrDefault(type) + 1;
    }
}
