using System.Diagnostics.Tracing;

namespace Kestrune.Bench;

/// <summary>
/// Which types a stretch of frames allocates: the runtime reports an allocation about every 100 KB,
/// naming the type of the one that crossed the mark, so over enough frames the tally shows where the
/// bytes go. For finding an allocation, not for measuring it.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly Dictionary<string, int> tally = new();
    volatile bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is not "GCAllocationTick_V4" || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        string name = e.Payload[i] as string ?? "?";
        lock (tally) tally[name] = tally.GetValueOrDefault(name) + 1;
    }

    public void Start() => on = true;

    public void Stop() => on = false;

    public void Print()
    {
        lock (tally)
        {
            int all = tally.Values.Sum();
            Console.WriteLine($"allocation samples (one per ~100 KB): {all}");
            foreach (var (name, n) in tally.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {n,6}  {name}");
        }
    }
}
