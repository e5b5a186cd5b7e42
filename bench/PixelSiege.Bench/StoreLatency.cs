using System.Diagnostics;
using PixelSiege.Engine.Storage;

namespace PixelSiege.Bench;

/// <summary>
/// Latency of SetInt + Save one call at a time, as the game makes them. Percentiles, not a mean:
/// a WAL checkpoint now and then is the cost that matters for a frame.
/// </summary>
internal static class StoreLatency
{
    private const int Warmup = 500;

    public static string CreateTempFolder() => Directory.CreateTempSubdirectory("pixelsiege-bench-").FullName;

    public static void Run(int count)
    {
        var folder = CreateTempFolder();
        try
        {
            var path = DataFolder.ProfileStorePath(folder);
            using var store = KeyValueStore.Open(path);
            Series(store, path, Warmup, pause: false);
            Print($"SetInt+Save on {path}, {count} calls after {Warmup} warm-up calls, back to back", Series(store, path, count, pause: false));
            // As play saves: a value now and then, with the checkpoint thread free to catch up in between.
            Print($"the same, {count / 4} calls a millisecond apart", Series(store, path, count / 4, pause: true));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (long[] ticks, long[] wal) Series(KeyValueStore store, string path, int count, bool pause)
    {
        var ticks = new long[count];
        var wal = new long[count];
        var walFile = new FileInfo(path + "-wal");
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            store.SetInt("coin", i);
            store.Save();
            ticks[i] = Stopwatch.GetTimestamp() - start;
            walFile.Refresh();
            wal[i] = walFile.Exists ? walFile.Length : 0;
            if (pause) Thread.Sleep(1);
        }
        return (ticks, wal);
    }

    private static void Print(string heading, (long[] ticks, long[] wal) run)
    {
        var (ticks, wal) = run;
        var slowest = Enumerable.Range(0, ticks.Length).OrderByDescending(i => ticks[i]).Take(5).ToArray();
        Console.WriteLine($"{heading}:");
        Console.WriteLine($"  {Stats.MicrosecondSummary(ticks)}; over 0.1 ms: {ticks.Count(t => Stats.Microseconds(t) > 100)}, over 1 ms: {ticks.Count(t => Stats.Microseconds(t) > 1000)}, over 2 ms: {ticks.Count(t => Stats.Microseconds(t) > 2000)}");
        Console.WriteLine($"  write-ahead log file: max {wal.Max() / 1024.0:F0} KiB, at the end {wal[^1] / 1024.0:F0} KiB");
        Console.WriteLine($"  slowest: {string.Join(", ", slowest.Select(i => $"#{i} {Stats.Microseconds(ticks[i]):F0} us (log {wal[i] / 1024} KiB)"))}");
    }
}
