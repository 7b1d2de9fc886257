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
