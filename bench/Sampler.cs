using System.Diagnostics;

namespace Furrow.Bench;

/// <summary>Times repeated runs of an action after a warm-up and reports median and 95th percentile.</summary>
public static class Sampler
{
    /// <summary>Runs <paramref name="action"/> for <paramref name="warmupSeconds"/> untimed, then times <paramref name="samples"/> runs.</summary>
    public static (double MedianMs, double P95Ms) TimeMs(Action action, int samples, double warmupSeconds = 1.0)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < warmupSeconds)
            action();
        var times = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return Summarise(times);
    }

    public static (double Median, double P95) Summarise(IList<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
            return (0, 0);
        return (Percentile(sorted, 0.5), Percentile(sorted, 0.95));
    }

    private static double Percentile(double[] sorted, double q)
    {
        var pos = q * (sorted.Length - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
