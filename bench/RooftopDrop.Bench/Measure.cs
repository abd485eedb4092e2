using System.Diagnostics;

namespace RooftopDrop.Bench;

/// <summary>Timing helpers: per-iteration samples, medians and percentiles, allocation counts.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="step"/> <paramref name="warmup"/> times untimed, then times each of <paramref name="count"/> runs (ms).</summary>
    public static double[] Samples(int warmup, int count, Action step)
    {
        for (var i = 0; i < warmup; i++) step();
        var samples = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return samples;
    }

    public static double Percentile(double[] samples, double p)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        var index = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    public static double Median(double[] samples) => Percentile(samples, 50);

    /// <summary>Bytes this thread allocated per run of <paramref name="step"/>, averaged over <paramref name="count"/> runs.</summary>
    public static double AllocatedPerRun(int count, Action step)
    {
        step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++) step();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }
}
