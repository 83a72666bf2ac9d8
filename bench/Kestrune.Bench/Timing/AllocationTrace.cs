/*
 * Adds up, by type name, the bytes reported in the runtime's allocation ticks. StartIfAsked
 * returns null unless the variable is "1". The listener subscribes as it is constructed, but ticks
 * count only between Begin and Report, which prints the 25 largest totals.
 */
using System.Diagnostics.Tracing;

namespace Kestrune.Bench.Timing;

/// <summary>
/// With KESTRUNE_BENCH_ALLOCATIONS=1, names the types the runtime samples as allocated (about one object per
/// 100 KB), printed at the end: where the bytes per frame come from.
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    private readonly Dictionary<string, long> bytesByType = new();
    private bool on;

    public static AllocationTrace? StartIfAsked() =>
        Environment.GetEnvironmentVariable("KESTRUNE_BENCH_ALLOCATIONS") == "1" ? new AllocationTrace() : null;

    public void Begin() => on = true;

    public void Report(TextWriter to)
    {
        // Counting stops first, so what the sorting and printing allocate stays out of the totals.
        on = false;
        lock (bytesByType)
        {
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(25))
            {
                to.WriteLine($"  allocated: {type} ~{bytes} B");
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // GC keyword, verbose: the allocation tick.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The runtime adds a version suffix, as in GCAllocationTick_V4, so only the start is
        // compared.
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }
        var type = "?";
        long amount = 0;
        for (var i = 0; i < e.PayloadNames!.Count; i++)
        {
            if (e.PayloadNames[i] == "TypeName")
            {
                type = e.Payload[i] as string ?? "?";
            }
            else if (e.PayloadNames[i] == "AllocationAmount64")
            {
                amount = Convert.ToInt64(e.Payload[i]);
            }
        }
        // Ticks can come from several threads. Each credits its whole amount to the one type
        // sampled: three of 100 KB naming System.String give it 300 KB.
        lock (bytesByType)
        {
            bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }
    }
}
