using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Raylib;
using PixelSiege.Engine.UI;
using static Raylib_cs.Raylib;

namespace PixelSiege.Bench;

/// <summary>
/// The UI pass alone in a real window: <see cref="UiLoad"/>'s canvas and nothing else, uncapped frames of 1/60 s,
/// with nothing changing. Prints the pass's own time, the whole frame, draw calls and bytes allocated per frame.
/// </summary>
internal static class UiPass
{
    public static void Run(int frames, bool antialiasing)
    {
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine(new NoDisplayException().Message);
            return;
        }
        var host = new GameHost(new HostOptions { Seed = 1 });
        Canvas.Create();
        UiLoad.Build();
        using var window = new RaylibHost(host) { Antialiasing = antialiasing };
        window.Open();
        SetTargetFPS(0);
        var jit = new JitWarmup(120);
        int warmup = jit.Run(() => window.Frame(HeadlessHost.DefaultStep));
        GameRig.SettleHeap();

        var ui = new double[frames];
        var whole = new double[frames];
        int g0 = GC.CollectionCount(0);
        long allocated = GC.GetTotalAllocatedBytes(precise: true), mine = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            window.Frame(HeadlessHost.DefaultStep);
            whole[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            ui[i] = window.LastFrameTimings.Ui;
        }
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        mine = GC.GetAllocatedBytesForCurrentThread() - mine;
        Console.WriteLine($"UI pass {GetScreenWidth()}x{GetScreenHeight()}: {UiLoad.Graphics} graphics, {UiLoad.Texts} texts, {frames} frames after {jit.Describe(warmup)}");
        WindowSections.Print("  ui pass", ui);
        WindowSections.Print("  whole frame", whole);
        Console.WriteLine($"  draw calls {window.LastFrameDrawCalls}; allocated in {frames} frames: {mine} B on the main thread, {allocated} B on all threads; collections {GC.CollectionCount(0) - g0}");
    }
}
