using System.Diagnostics;

namespace WardPals.Bench;

/// <summary>Runs an action many times and reports the median and the 99th percentile.</summary>
internal static class Measure
{
    public static (double MedianMs, double P99Ms) Time(int runs, Action action)
    {
        for (int i = 0; i < Math.Min(50, runs); i++) action(); // warm the JIT and the caches
        var samples = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            action();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return (samples[runs / 2], samples[(int)(runs * 0.99)]);
    }

    /// <summary>Bytes allocated on this thread per call, after warming up.</summary>
    public static double AllocatedPerCall(int runs, Action action)
    {
        for (int i = 0; i < 100; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }
}
