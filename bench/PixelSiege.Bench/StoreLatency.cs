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
            var ticks = new long[count];
            using (var store = KeyValueStore.Open(path))
            {
                for (var i = 0; i < Warmup; i++)
                {
                    store.SetInt("coin", i);
                    store.Save();
                }

                for (var i = 0; i < count; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    store.SetInt("coin", i);
                    store.Save();
                    ticks[i] = Stopwatch.GetTimestamp() - start;
                }
            }

            Array.Sort(ticks);
            Console.WriteLine($"SetInt+Save on {path}, {count} calls after {Warmup} warm-up calls:");
            Console.WriteLine($"  median {Stats.Microseconds(Stats.Percentile(ticks, 0.50)):F1} us");
            Console.WriteLine($"  p99    {Stats.Microseconds(Stats.Percentile(ticks, 0.99)):F1} us");
            Console.WriteLine($"  max    {Stats.Microseconds(ticks[^1]):F1} us");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
