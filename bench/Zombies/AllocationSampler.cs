using System.Diagnostics.Tracing;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated, naming the type that crossed the mark)
/// while <see cref="On"/>: which types the allocations per frame are made of.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeEvents = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GarbageCollection = (EventKeywords)0x1;

    private readonly Dictionary<string, int> samples = [];

    public volatile bool On;

    /// <summary>The most sampled types, most first, as "count type" pieces.</summary>
    public string Top(int count)
    {
        lock (samples)
        {
            return string.Join(", ", samples.OrderByDescending(s => s.Value).Take(count).Select(s => $"{s.Value} {s.Key}"));
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeEvents)
        {
            EnableEvents(source, EventLevel.Verbose, GarbageCollection);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs sample)
    {
        if (!On || sample.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || sample.Payload is null)
        {
            return;
        }

        var index = sample.PayloadNames?.IndexOf("TypeName") ?? -1;
        var type = index >= 0 ? sample.Payload[index]?.ToString() ?? "?" : "?";
        lock (samples)
        {
            samples[type] = samples.GetValueOrDefault(type) + 1;
        }
    }
}
