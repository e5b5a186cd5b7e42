using System.Diagnostics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Raylib;
using PixelSiege.Engine.Raylib.Tests;
using static Raylib_cs.Raylib;

namespace PixelSiege.Bench;

/// <summary>
/// Peak drawing load in a real window: the demo scene (1,600 cubes, 50 labelled balls, gear, trail, sparks) with
/// 1,000 flying missiles and ~300 more particles, uncapped frames of 1/60 s. Prints whole-frame times (update,
/// draw and buffer swap), draw calls, bytes allocated and collections, then the same for an empty frame loop so
/// the share of Xvfb/llvmpipe itself shows.
/// </summary>
internal static class RenderPeak
{
    private const int Missiles = 1000, Sparks = 300, Warmup = 60;

    public static void Run(int frames, bool antialiasing)
    {
        var host = new GameHost();
        DemoScene.Build();
        DemoScene.AddSwarm(Missiles, Sparks);
        using var window = new RaylibHost(host) { Antialiasing = antialiasing };
        window.Open();
        SetTargetFPS(0);
        for (int i = 0; i < Warmup; i++) window.Frame(HeadlessHost.DefaultStep);
        // As the game does after loading: start play with a clean heap.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var ms = new double[frames];
        var sections = new WindowSections(frames);
        var gcFrames = new List<int>();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            int before = GC.CollectionCount(0);
            long t = Stopwatch.GetTimestamp();
            window.Frame(HeadlessHost.DefaultStep);
            ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            sections.Record(i, window.LastFrameTimings);
            if (GC.CollectionCount(0) != before) gcFrames.Add(i);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"render peak: {frames} frames, {Missiles} missiles, {Sparks} extra sparks, {GetScreenWidth()}x{GetScreenHeight()}, 4x MSAA {(antialiasing ? "on" : "off")}");
        WindowSections.Print("frame", ms);
        sections.Print();
        Console.WriteLine($"draw calls {window.LastFrameDrawCalls}, allocated {allocated / frames} B/frame, " +
            $"collections gen0 {GC.CollectionCount(0) - gen0} gen1 {GC.CollectionCount(1) - gen1} gen2 {GC.CollectionCount(2) - gen2}");
        PrintSpikes(ms, gcFrames);

        var empty = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            EndDrawing();
            empty[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        WindowSections.Print("empty frame", empty);
    }

    // Frames over twice the median, and whether a collection ran in them.
    private static void PrintSpikes(double[] ms, List<int> gcFrames)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double limit = 2 * Stats.Percentile(sorted, 0.5);
        int spikes = 0, withGc = 0;
        for (int i = 0; i < ms.Length; i++)
        {
            if (ms[i] <= limit) continue;
            spikes++;
            if (gcFrames.Contains(i)) withGc++;
        }
        Console.WriteLine($"spikes (> {limit:F1} ms): {spikes}, of them with a collection: {withGc}; frames with a collection: {gcFrames.Count}");
    }

}
