using System.Diagnostics.Tracing;

namespace Reelkeep.Bench;

/// <summary>
/// Listens to the runtime's allocation ticks (one event about every 100 KB allocated, naming the type that
/// crossed the mark) and counts them by type: where a scenario's bytes come from, when it has any.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> ticks = new();
    private bool on;

    public void Begin()
    {
        lock (ticks)
        {
            ticks.Clear();
            on = true;
        }
    }

    /// <summary>The types seen, most ticks first.</summary>
    public List<(string Type, int Ticks)> End()
    {
        lock (ticks)
        {
            on = false;
            var list = ticks.Select(kv => (kv.Key, kv.Value)).ToList();
            list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
            return list;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
        {
            return;
        }

        int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
        lock (ticks)
        {
            if (on)
            {
                ticks[type] = ticks.GetValueOrDefault(type) + 1;
            }
        }
    }
}
