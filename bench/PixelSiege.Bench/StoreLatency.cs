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
            // Saves paused: the checkpoint thread catches up and the log starts over.
            Thread.Sleep(WalCheckpointer.IdleTime * 2);
            // As play saves: at most one a frame, with the checkpoint thread free to catch up in between.
            Print($"the same, {count / 40} calls a frame (16 ms) apart", Series(store, path, count / 40, pause: true));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (long[] ticks, long[] cpu, long[] log) Series(KeyValueStore store, string path, int count, bool pause)
    {
        var ticks = new long[count];
        var cpu = new long[count];
        var log = new long[count];
        for (var i = 0; i < count; i++)
        {
            long cpu0 = ThreadClock.Nanoseconds();
            var start = Stopwatch.GetTimestamp();
            store.SetInt("coin", i);
            store.Save();
            ticks[i] = Stopwatch.GetTimestamp() - start;
            cpu[i] = ThreadClock.Nanoseconds() - cpu0;
            log[i] = LogFrames(path);
            if (pause) Thread.Sleep(16);
        }
        return (ticks, cpu, log);
    }

    /// <summary>
    /// Pages in the write-ahead log not yet started over (the file itself keeps its largest size): the last frame
    /// number in the log's shared index header, which lies at byte 16 of the "-shm" file, in this machine's order.
    /// </summary>
    private static long LogFrames(string path)
    {
        using var shm = new FileStream(path + "-shm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Span<byte> header = stackalloc byte[20];
        shm.ReadExactly(header);
        return BitConverter.ToUInt32(header[16..]);
    }

    private static void Print(string heading, (long[] ticks, long[] cpu, long[] log) run)
    {
        var (ticks, cpu, log) = run;
        var slowest = Enumerable.Range(0, ticks.Length).OrderByDescending(i => ticks[i]).Take(5).ToArray();
        Console.WriteLine($"{heading}:");
        Console.WriteLine($"  {Stats.MicrosecondSummary(ticks)}; over 0.1 ms: {ticks.Count(t => Stats.Microseconds(t) > 100)}, over 1 ms: {ticks.Count(t => Stats.Microseconds(t) > 1000)}, over 2 ms: {ticks.Count(t => Stats.Microseconds(t) > 2000)}");
        if (ThreadClock.Available) Console.WriteLine($"  the calling thread's CPU time: {Stats.MicrosecondSummary(cpu.Select(ns => ns * Stopwatch.Frequency / 1_000_000_000).ToArray())}");
        Console.WriteLine($"  write-ahead log: max {log.Max()} pages ({log.Max() * 4} KiB), at the end {log[^1]} pages; the guard is {WalCheckpointer.GuardBytes >> 20} MiB of file");
        Console.WriteLine($"  slowest: {string.Join(", ", slowest.Select(i => $"#{i} {Stats.Microseconds(ticks[i]):F0} us (CPU {cpu[i] / 1000} us, log {log[i]} pages)"))}");
    }
}
