using System.Diagnostics;
using PixelSiege.Engine;

namespace PixelSiege.Bench;

/// <summary>
/// The real game scene at peak load, headless, 1/60 s frames: frame time, bytes per frame, collections during
/// the window, a per-phase split, and the cost of building a 1,600-cube enemy cold and warm.
/// </summary>
internal static class GamePeak
{
    private const int WarmupFrames = 300;
    private const int WarmBuilds = 5;

    public static void Run(int frames)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        using var rig = new GameRig(host, host.Frame);
        var image = PeakLoad.Image(PeakLoad.Size);

        // Cold: the pool holds only the normal enemy's cubes; the rest are copied from the template.
        int pooled = GameRig.LiveCubes;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1);
        long cold = PeakLoad.BuildEnemy(image, PeakLoad.CubeHp);
        long coldFrame = TimeFrame(rig);
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        rig.Frames(60);
        var warm = new long[WarmBuilds];
        var warmFrame = new long[WarmBuilds];
        for (int i = 0; i < WarmBuilds; i++)
        {
            warm[i] = PeakLoad.BuildEnemy(image, PeakLoad.CubeHp);
            warmFrame[i] = TimeFrame(rig);
            rig.Frames(60);
        }
        Array.Sort(warm);
        Array.Sort(warmFrame);
        Console.WriteLine($"enemy build, {GameRig.LiveCubes} cubes (40 x 40):");
        Console.WriteLine($"  cold (pool had {pooled}): Enemy.Create {Stats.Milliseconds(cold):F2} ms, next frame {Stats.Milliseconds(coldFrame):F2} ms (collections meanwhile: gen0 {gen0}, gen1 {gen1})");
        Console.WriteLine($"  warm (pool full, median of {WarmBuilds}): Enemy.Create {Stats.Milliseconds(Stats.Percentile(warm, 0.5)):F2} ms, next frame {Stats.Milliseconds(Stats.Percentile(warmFrame, 0.5)):F2} ms");

        PeakLoad.Enter(rig);
        for (int i = 0; i < WarmupFrames; i++)
        {
            PeakLoad.Keep();
            rig.Frame();
        }
        FramePhases.AddProbes();
        Measure(rig, frames, "peak");
    }

    /// <summary>Times <paramref name="frames"/> frames with <see cref="PeakLoad.Keep"/> before each (not timed).</summary>
    private static void Measure(GameRig rig, int frames, string label)
    {
        var phases = new FramePhases(frames);
        var ticks = new long[frames];
        long bytes = 0;
        int maxMissiles = 0, maxGears = 0, minBalls = int.MaxValue, tweens = 0, coroutines = 0;
        var tweenSystem = rig.Host.Tweens as Engine.Tweens.TweenSystem;
        GameRig.SettleHeap();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        for (int i = 0; i < frames; i++)
        {
            PeakLoad.Keep();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            phases.BeginFrame();
            rig.Frame();
            phases.EndFrame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            maxMissiles = Math.Max(maxMissiles, GameRig.LiveMissiles);
            maxGears = Math.Max(maxGears, GameRig.LiveGears);
            minBalls = Math.Min(minBalls, GameRig.LiveBalls);
            tweens = Math.Max(tweens, tweenSystem?.ActiveCount ?? 0);
            coroutines = Math.Max(coroutines, rig.Host.Coroutines.Count);
        }
        int d0 = GC.CollectionCount(0) - g0, d1 = GC.CollectionCount(1) - g1, d2 = GC.CollectionCount(2) - g2;
        Console.WriteLine($"{label}: {frames} frames after {WarmupFrames} warm-up frames; cubes {GameRig.LiveCubes}, balls >= {minBalls}, missiles <= {maxMissiles}, gears <= {maxGears}, tweens <= {tweens}, coroutines <= {coroutines}");
        Console.WriteLine($"  host.Frame: {Stats.MillisecondSummary(ticks)}");
        Console.WriteLine($"  allocated: {bytes / (double)frames:F0} B per frame ({bytes} B in all)");
        Console.WriteLine($"  collections in the window: gen0 {d0}, gen1 {d1}, gen2 {d2}");
        phases.Report(Console.Out);
    }

    private static long TimeFrame(GameRig rig)
    {
        long t0 = Stopwatch.GetTimestamp();
        rig.Frame();
        return Stopwatch.GetTimestamp() - t0;
    }
}
