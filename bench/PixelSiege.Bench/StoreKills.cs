using System.Diagnostics;
using System.Globalization;
using PixelSiege.Engine.Storage;

namespace PixelSiege.Bench;

/// <summary>
/// Kills a process in the middle of a stream of saves, again and again, and checks that every save it reported as
/// returned is in the store when it is opened again. The child is this program with <c>--store-stream FILE</c>:
/// SetInt("k{i}", i) + Save, printing i once Save has returned, until it is killed (SIGKILL).
/// </summary>
internal static class StoreKills
{
    public const string StreamOption = "--store-stream";

    public static void Run(int rounds)
    {
        long returned = 0, lost = 0, largestLog = 0;
        int recovered = 0;
        var wait = new long[rounds];
        for (int round = 0; round < rounds; round++)
        {
            var folder = StoreLatency.CreateTempFolder();
            try
            {
                var path = DataFolder.ProfileStorePath(folder);
                // Spread over the range, and over a checkpoint's stages.
                var printed = Kill(path, TimeSpan.FromMilliseconds(20 + round * 97 % 380));
                var log = new FileInfo(path + "-wal");
                largestLog = Math.Max(largestLog, log.Exists ? log.Length : 0);
                using var store = KeyValueStore.Open(path);
                if (store.RecoveryMessage is not null) recovered++;
                returned += printed.Count;
                lost += printed.Count(i => store.GetInt($"k{i}", -1) != i);
                wait[round] = printed.Count;
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        Array.Sort(wait);
        Console.WriteLine($"{rounds} kills (SIGKILL) 20-400 ms into a stream of saves: {returned} saves returned before them (median {wait[rounds / 2]} a round), {lost} of them lost, {recovered} stores found unreadable");
        Console.WriteLine($"  largest write-ahead log left by a kill: {largestLog / 1024} KiB (the guard is {WalCheckpointer.GuardBytes >> 20} MiB)");
    }

    /// <summary>The child's side: saves until it is killed.</summary>
    public static int Stream(string path)
    {
        using var store = KeyValueStore.Open(path);
        for (int i = 0; ; i++)
        {
            store.SetInt($"k{i}", i);
            store.Save();
            Console.Out.WriteLine(i);
        }
    }

    private static List<int> Kill(string path, TimeSpan after)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet bench.dll" or as the bench's own executable.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(StoreKills).Assembly.Location);
        start.ArgumentList.Add(StreamOption);
        start.ArgumentList.Add(path);
        using var child = Process.Start(start)!;
        var printed = new List<int>();
        var reading = Task.Run(() =>
        {
            // Lines still in the pipe after the kill were printed after their Save returned, so they count too.
            while (child.StandardOutput.ReadLine() is { } line) printed.Add(int.Parse(line, CultureInfo.InvariantCulture));
        });
        // From the first save on, so the kill falls inside the stream and not in the start-up.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Volatile.Read(ref printed).Count == 0 && DateTime.UtcNow < deadline && !child.HasExited) Thread.Sleep(1);
        Thread.Sleep(after);
        child.Kill();
        child.WaitForExit();
        reading.Wait();
        return printed;
    }
}
