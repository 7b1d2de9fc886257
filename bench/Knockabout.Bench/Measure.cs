using System.Diagnostics;

namespace Knockabout.Bench;

/// <summary>Timing and allocation helpers that print stable figures: warm up, then the median of several runs.</summary>
public static class Measure
{
    /// <summary>Median nanoseconds per call of <paramref name="body"/> over <paramref name="runs"/> runs of <paramref name="iterations"/> calls.</summary>
    public static double NanosPerCall(Action body, int iterations, int runs = 9)
    {
        for (int i = 0; i < iterations / 10 + 1; i++) body();
        var samples = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) body();
            sw.Stop();
            samples[r] = sw.Elapsed.TotalMilliseconds * 1e6 / iterations;
        }
        Array.Sort(samples);
        return samples[runs / 2];
    }

    /// <summary>Managed bytes this thread allocates per call, after a warm-up.</summary>
    public static double BytesPerCall(Action body, int iterations)
    {
        for (int i = 0; i < 100; i++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) body();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / (double)iterations;
    }
}

/// <summary>
/// Which types a stretch of code allocates: the runtime's allocation ticks (one about every 100 KB
/// allocated), counted by type name. Slow and sampled; for finding allocations, not for figures.
/// </summary>
public sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> _ticks = new();
    private bool _on;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (_ticks) _ticks[name] = _ticks.GetValueOrDefault(name) + 1;
    }

    /// <summary>Runs <paramref name="body"/> and prints the types seen, most often first.</summary>
    public void Print(string label, Action body)
    {
        lock (_ticks) _ticks.Clear();
        _on = true;
        body();
        _on = false;
        Console.WriteLine($"  allocations while {label}:");
        lock (_ticks)
            foreach (var (name, n) in _ticks.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"    {n,5} ticks  {name}");
    }
}
