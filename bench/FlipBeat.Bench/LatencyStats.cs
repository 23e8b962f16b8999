/*
 * Turns raw Stopwatch tick counts into millisecond figures: Summary sorts a copy of the recorded
 * latencies and reads each percentile from it by rank.
 */
using System.Diagnostics;

namespace FlipBeat.Bench;

/// <summary>Percentiles of recorded request latencies, in milliseconds.</summary>
public static class LatencyStats
{
    /// <summary>
    /// Needs ascending input. Takes the nearest rank without interpolating: five samples at 0.50
    /// give ceil(2.5) - 1 = 2, the third; the clamp covers fraction 0.
    /// </summary>
    public static double Percentile(long[] sortedTicks, double fraction)
    {
        if (sortedTicks.Length == 0)
        {
            return 0;
        }
        var index = (int)Math.Ceiling(fraction * sortedTicks.Length) - 1;
        return Milliseconds(sortedTicks[Math.Clamp(index, 0, sortedTicks.Length - 1)]);
    }

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static string Summary(string label, List<long> ticks)
    {
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        return $"{label,-6} n={sorted.Length,6}  p50={Percentile(sorted, 0.50),7:F2} ms  p90={Percentile(sorted, 0.90),7:F2} ms  "
            + $"p99={Percentile(sorted, 0.99),7:F2} ms  max={(sorted.Length == 0 ? 0 : Milliseconds(sorted[^1])),7:F2} ms";
    }
}
