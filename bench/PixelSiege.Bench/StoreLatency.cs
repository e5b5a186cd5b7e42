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

    public static void Run(int count) => OnNewStore((store, path) =>
    {
        Print($"SetInt+Save on {path}, {count} calls back to back", Series(store, path, count, pacer: null));
        // Saves paused: the checkpoint thread catches up and the log starts over.
        Thread.Sleep(WalCheckpointer.IdleTime * 2);
        // As play saves: at most one a frame, with the checkpoint thread free to catch up in between.
        Print($"the same, {count / 40} calls started 1/60 s apart", Series(store, path, count / 40, new FramePacer()));
    });

    /// <summary>A save a frame, as coins landing in a fight make them: each call started 1/60 s of wall time after the last.</summary>
    public static void RunPaced(int count) => OnNewStore((store, path) =>
    {
        Print($"SetInt+Save on {path}, {count} calls started 1/60 s apart ({count / 60.0:F0} s)", Series(store, path, count, new FramePacer()));
    });

    /// <summary>
    /// Runs <paramref name="measure"/> on a store in a new temp folder, once the runtime has stopped compiling the
    /// save's code: while it recompiles hot methods a call may wait for the runtime's own locks, which play never sees.
    /// </summary>
    private static void OnNewStore(Action<KeyValueStore, string> measure)
    {
        var folder = CreateTempFolder();
        try
        {
            var path = DataFolder.ProfileStorePath(folder);
            using var store = KeyValueStore.Open(path);
            var jit = new JitWarmup(Warmup);
            int warmup = jit.Run(() =>
            {
                store.SetInt("coin", 0);
                store.Save();
            });
            // The log folded back and started over, and the recompiled code in place.
            Thread.Sleep(WalCheckpointer.IdleTime * 2);
            Console.WriteLine(jit.Describe(warmup).Replace("frame", "call"));
            measure(store, path);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (long[] ticks, long[] cpu, long[] log, long compiled) Series(KeyValueStore store, string path, int count, FramePacer? pacer)
    {
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var ticks = new long[count];
        var cpu = new long[count];
        var log = new long[count];
        for (var i = 0; i < count; i++)
        {
            pacer?.Wait();
            long cpu0 = ThreadClock.Nanoseconds();
            var start = Stopwatch.GetTimestamp();
            store.SetInt("coin", i);
            store.Save();
            ticks[i] = Stopwatch.GetTimestamp() - start;
            cpu[i] = ThreadClock.Nanoseconds() - cpu0;
            log[i] = LogFrames(path);
        }
        return (ticks, cpu, log, System.Runtime.JitInfo.GetCompiledMethodCount() - methods);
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

    private static void Print(string heading, (long[] ticks, long[] cpu, long[] log, long compiled) run)
    {
        var (ticks, cpu, log, compiled) = run;
        var slowest = Enumerable.Range(0, ticks.Length).OrderByDescending(i => ticks[i]).Take(5).ToArray();
        Console.WriteLine($"{heading} (methods compiled meanwhile, on any thread: {compiled}):");
        Console.WriteLine($"  {Stats.MicrosecondSummary(ticks)}; over 0.1 ms: {ticks.Count(t => Stats.Microseconds(t) > 100)}, over 1 ms: {ticks.Count(t => Stats.Microseconds(t) > 1000)}, over 2 ms: {ticks.Count(t => Stats.Microseconds(t) > 2000)}");
        if (ThreadClock.Available) Console.WriteLine($"  the calling thread's CPU time: {Stats.MicrosecondSummary(cpu.Select(ns => ns * Stopwatch.Frequency / 1_000_000_000).ToArray())}");
        Console.WriteLine($"  write-ahead log: max {log.Max()} pages ({log.Max() * 4} KiB), at the end {log[^1]} pages; the guard is {WalCheckpointer.GuardBytes >> 20} MiB of file");
        Console.WriteLine($"  slowest: {string.Join(", ", slowest.Select(i => $"#{i} {Stats.Microseconds(ticks[i]):F0} us (CPU {cpu[i] / 1000} us, log {log[i]} pages)"))}");
    }
}
