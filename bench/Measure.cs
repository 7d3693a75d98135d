using System.Diagnostics;

namespace Shadowline.Bench;

/// <summary>Small helpers shared by the benchmarks: medians and per-iteration allocation.</summary>
internal static class Measure
{
    public static double Median(List<double> xs)
    {
        xs.Sort();
        int n = xs.Count;
        return n == 0 ? 0 : n % 2 == 1 ? xs[n / 2] : (xs[n / 2 - 1] + xs[n / 2]) / 2;
    }

    /// <summary>Runs the body for a while of wall time, so the JIT has promoted the hot code before measuring.</summary>
    public static void WarmUp(Action body, double seconds = 2.0)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) body();
    }

    /// <summary>Runs <paramref name="body"/> <paramref name="iterations"/> times and returns the median µs
    /// per call and the bytes this thread allocated per call.</summary>
    public static (double medianUs, double allocBytes) Loop(int iterations, Action body)
    {
        var times = new List<double>(iterations);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        // The times list was sized up front, so it adds nothing to the count.
        return (Median(times), (after - before) / (double)iterations);
    }
}
