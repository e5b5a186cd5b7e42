using System.Diagnostics;
using PixelSiege.Engine;
using PixelSiege.Engine.Raylib;

namespace PixelSiege.Bench;

/// <summary>
/// The peak load in the real window at 540 × 960, frame rate uncapped: the window's own frame time (run + draw,
/// before the buffer swap), the whole frame including the swap, draw calls and bytes allocated; with
/// <c>ui</c>, a full-screen canvas (<see cref="UiLoad"/>) is drawn on top.
/// </summary>
internal static class WindowPeak
{
    private const int WarmupFrames = 300;

    public static void Run(int frames, bool antialiasing, bool ui = false)
    {
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine(new NoDisplayException().Message);
            return;
        }
        var host = new GameHost(new HostOptions { Seed = 1 });
        using var window = new RaylibHost(host, RaylibHost.DefaultWidth, RaylibHost.DefaultHeight) { Antialiasing = antialiasing };
        window.Open();
        // Uncapped, so the figures are the frame's cost and not the 60 Hz wait.
        Raylib_cs.Raylib.SetTargetFPS(0);
        using var rig = new GameRig(host, dt => window.Frame(dt));
        PeakLoad.BuildEnemy(PeakLoad.Image(PeakLoad.Size), PeakLoad.CubeHp);
        PeakLoad.Enter(rig);
        if (ui) UiLoad.Build();
        for (int i = 0; i < WarmupFrames; i++)
        {
            PeakLoad.Keep();
            rig.Frame();
        }
        GameRig.SettleHeap();
        var work = new long[frames];
        var whole = new long[frames];
        var calls = new int[frames];
        var sections = new WindowSections(frames);
        int g0 = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            PeakLoad.Keep();
            long t0 = Stopwatch.GetTimestamp();
            rig.Frame();
            whole[i] = Stopwatch.GetTimestamp() - t0;
            work[i] = (long)(window.LastFrameMilliseconds * Stopwatch.Frequency / 1000.0);
            calls[i] = window.LastFrameDrawCalls;
            sections.Record(i, window.LastFrameTimings);
        }
        int collections = GC.CollectionCount(0) - g0;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(calls);
        Console.WriteLine($"window peak {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, multisampling {(window.IsAntialiased ? "on" : "off")}: {frames} frames after {WarmupFrames} warm-up; cubes {GameRig.LiveCubes}, balls {GameRig.LiveBalls}, missiles {GameRig.LiveMissiles}{(ui ? $"; UI: {UiLoad.Graphics} graphics, {UiLoad.Texts} texts" : "")}");
        Console.WriteLine($"  run + draw (LastFrameMilliseconds): {Stats.MillisecondSummary(work)}");
        Console.WriteLine($"  whole frame with swap:              {Stats.MillisecondSummary(whole)}");
        Console.WriteLine($"  draw calls: median {calls[frames / 2]}, max {calls[^1]}; collections {collections}; allocated {allocated / frames} B/frame on the main thread");
        sections.Print();
    }
}
