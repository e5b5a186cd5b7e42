using System.Diagnostics;

namespace PixelSiege.Bench;

/// <summary>Percentiles of Stopwatch samples.</summary>
internal static class Stats
{
    // Nearest-rank percentile of sorted samples.
    public static long Percentile(long[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

    public static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];

    public static double Microseconds(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>"median X ms, p99 Y ms, max Z ms" of <paramref name="ticks"/> (left unsorted).</summary>
    public static string MillisecondSummary(long[] ticks)
    {
        var s = (long[])ticks.Clone();
        Array.Sort(s);
        return $"median {Milliseconds(Percentile(s, 0.5)):F3} ms, p99 {Milliseconds(Percentile(s, 0.99)):F3} ms, max {Milliseconds(s[^1]):F3} ms";
    }

    /// <summary>"median X us, p99 Y us, max Z us" of <paramref name="ticks"/> (left unsorted).</summary>
    public static string MicrosecondSummary(long[] ticks)
    {
        var s = (long[])ticks.Clone();
        Array.Sort(s);
        return $"median {Microseconds(Percentile(s, 0.5)):F1} us, p99 {Microseconds(Percentile(s, 0.99)):F1} us, max {Microseconds(s[^1]):F1} us";
    }

    /// <summary>"median X max Y" of a load count (left unsorted).</summary>
    public static string Spread(int[] values)
    {
        var s = (int[])values.Clone();
        Array.Sort(s);
        return $"median {s[s.Length / 2]} max {s[^1]}";
    }
}
