/*
 * Times single coin writes in a headless game: unrecorded warm-up calls first, then each call
 * stamped by itself, with no frame run in between.
 */
using System.Diagnostics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Game.Flow;

namespace PixelSiege.Bench;

/// <summary>UserData.coin.SetValue(float) one call at a time in the running game: store, flush and the listeners.</summary>
internal static class DataHelpLatency
{
    private const int Warmup = 500;

    public static void Run(int count)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        using var rig = new GameRig(host, host.Frame);
        var coin = UserData.coin;
        for (int i = 0; i < Warmup; i++) coin.SetValue((float)i);
        // Allocated before the byte counter is read, so the array is not charged to the calls.
        var ticks = new long[count];
        // Counts this thread only; what a call causes other threads to allocate is not in the
        // figure.
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            coin.SetValue((float)i);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        // Ascending order puts the slowest call last, where ticks[^1] reads it; count must be at
        // least 1.
        Array.Sort(ticks);
        Console.WriteLine($"UserData.coin.SetValue(float), {coin.list.Count} listeners, {count} calls after {Warmup} warm-up calls:");
        Console.WriteLine($"  median {Stats.Microseconds(Stats.Percentile(ticks, 0.5)):F1} us, p99 {Stats.Microseconds(Stats.Percentile(ticks, 0.99)):F1} us, max {Stats.Microseconds(ticks[^1]):F1} us, {bytes / (double)count:F0} B per call");
    }
}
