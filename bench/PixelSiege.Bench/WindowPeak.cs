/*
 * Measures two game loads frame by frame in a real window and prints their timings. InWindow opens
 * the window, ties a GameRig to it so that a rig frame is a window frame, and hands both to the
 * measuring lambda. Run times the peak load in its own loop, while RunFight leaves the loop to
 * FightRun and records the sections through a callback. Both read the window's last-frame figures
 * after each frame, before the next one replaces them.
 */
using System.Diagnostics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Raylib;

namespace PixelSiege.Bench;

/// <summary>
/// The peak load and the fight in the real window at 540 × 960, frame rate uncapped: the window's own frame time
/// (run + draw, before the buffer swap), the whole frame including the swap, draw calls and bytes allocated; with
/// <c>ui</c>, a full-screen canvas (<see cref="UiLoad"/>) is drawn on top of the peak.
/// </summary>
internal static class WindowPeak
{
    /// <summary>
    /// One frame at 60 Hz, 1000 / 60 = 16.67 ms, rounded up; a frame counts as over only when it is
    /// strictly longer.
    /// </summary>
    public const double FrameBudgetMs = 16.7;

    /// <summary>
    /// Needs at least one frame: the report divides by the count and reads the last element of the
    /// sorted draw calls.
    /// </summary>
    public static void Run(int frames, bool antialiasing, bool ui = false) => InWindow(antialiasing, (window, rig) =>
    {
        PeakLoad.BuildEnemy(PeakLoad.Image(PeakLoad.Size), PeakLoad.CubeHp);
        PeakLoad.Enter(rig);
        if (ui) UiLoad.Build();
        var jit = new JitWarmup(300);
        // The warm-up makes the same two calls as the measured loop, so the code compiled here is
        // the code timed below.
        int warmup = jit.Run(() => { PeakLoad.Keep(); rig.Frame(); });
        var work = new long[frames];
        var whole = new long[frames];
        var calls = new int[frames];
        var balls = new int[frames];
        var cubes = new int[frames];
        var missiles = new int[frames];
        var sections = new WindowSections(frames);
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        // Read after the result arrays are made, so their bytes stay out of the total.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            PeakLoad.Keep();
            // Taken after Keep, so topping up the load is not timed, although its allocations are
            // counted.
            long t0 = Stopwatch.GetTimestamp();
            rig.Frame();
            whole[i] = Stopwatch.GetTimestamp() - t0;
            // Milliseconds turned into Stopwatch ticks, so both series go through the same
            // summary: at 10,000,000 ticks a second, 8 ms becomes 80,000.
            work[i] = (long)(window.LastFrameMilliseconds * Stopwatch.Frequency / 1000.0);
            calls[i] = window.LastFrameDrawCalls;
            sections.Record(i, window.LastFrameTimings);
            (balls[i], cubes[i], missiles[i]) = (GameRig.LiveBalls, GameRig.LiveCubes, GameRig.LiveMissiles);
        }
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        Array.Sort(calls);
        Console.WriteLine($"window peak {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, multisampling {(window.IsAntialiased ? "on" : "off")}: {frames} frames after {jit.Describe(warmup)}{(ui ? $"; UI: {UiLoad.Graphics} graphics, {UiLoad.Texts} texts" : "")}");
        Console.WriteLine($"  load: balls {Stats.Spread(balls)}, cubes {Stats.Spread(cubes)}, missiles in flight {Stats.Spread(missiles)}");
        Console.WriteLine($"  run + draw (LastFrameMilliseconds): {Stats.MillisecondSummary(work)}");
        Console.WriteLine($"  whole frame with swap:              {Stats.MillisecondSummary(whole)}; over {FrameBudgetMs} ms: {whole.Count(t => Stats.Milliseconds(t) > FrameBudgetMs)}");
        Console.WriteLine($"  draw calls: median {calls[frames / 2]}, max {calls[^1]}; collections gen0 {GC.CollectionCount(0) - g0}, gen1 {GC.CollectionCount(1) - g1}, gen2 {GC.CollectionCount(2) - g2}; allocated {allocated / frames} B/frame, all threads (the top-up included)");
        sections.Print();
    });

    /// <summary>The fight of <see cref="FightLoad"/> in the window; whole frames, swap included.</summary>
    public static void RunFight(int frames, bool antialiasing) => InWindow(antialiasing, (window, rig) =>
    {
        FightLoad.Enter(rig);
        var sections = new WindowSections(frames);
        var over = FightRun.Measure(rig, 60 * 60, frames, FightLoad.Keep,
            $"fight in the window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, multisampling {(window.IsAntialiased ? "on" : "off")}: {frames} frames ({frames * GameRig.Step:F0} s of game time), whole frames with the swap",
            FrameBudgetMs, phases: false, i => sections.Record(i, window.LastFrameTimings));
        sections.Print();
        // An empty selection must not reach sections.Print, which reads the last element of each
        // sorted array.
        if (over.Length == 0) return;
        Console.WriteLine($"the {over.Length} frames over {FrameBudgetMs:F1} ms:");
        sections.Print(over);
    });

    private static void InWindow(bool antialiasing, Action<RaylibHost, GameRig> run)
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
        // Declared after the window, so it is disposed first, while the window its delegate draws
        // to still exists.
        using var rig = new GameRig(host, dt => window.Frame(dt));
        run(window, rig);
    }
}
