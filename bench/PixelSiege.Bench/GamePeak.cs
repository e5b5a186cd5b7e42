using System.Diagnostics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Game.Play;

namespace PixelSiege.Bench;

/// <summary>
/// The real game scene at peak load, headless, 1/60 s frames: frame time, bytes per frame (all threads), collections
/// during the window, a per-phase split, and the cost of building a 1,600-cube enemy cold and warm.
/// </summary>
internal static class GamePeak
{
    private const int WarmBuilds = 5;
    private const int ClearRounds = 9;

    public static void Run(int frames)
    {
        var image = PeakLoad.Image(PeakLoad.Size);
        using (var rig = Start())
        {
            // Cold: the pool holds only what it has grown since the level loaded, and no code has run yet.
            var cold = ColdBuild(rig, image);
            rig.Frames(60);
            var warm = new (long worst, long all, int frames)[WarmBuilds];
            for (int i = 0; i < WarmBuilds; i++)
            {
                warm[i] = Build(rig, image);
                rig.Frames(60);
            }
            Array.Sort(warm);
            Console.WriteLine($"enemy build, {GameRig.LiveCubes} cubes (40 x 40), {Enemy.CubesPerFrame} a frame; from Enemy.Create to the frame after the last cube (its bodies):");
            Console.WriteLine($"  cold, the first build of the run: {cold}");
            Console.WriteLine($"  warm (pool full, the median of {WarmBuilds} by their worst frame): {Describe(warm[WarmBuilds / 2])}");

            PeakLoad.Enter(rig);
            var jit = new JitWarmup(300);
            int warmup = jit.Run(() => { PeakLoad.Keep(); rig.Frame(); });
            Measure(rig, frames, $"peak: {frames} frames after {jit.Describe(warmup)}");
            Clears(rig, image);
        }
        // A fresh game, now that the code is compiled: the pool as cold as at the start, the runtime warm.
        using (var fresh = Start()) Console.WriteLine($"  cold pool in a second game of the run: {ColdBuild(fresh, image)}");
    }

    /// <summary>
    /// The pools' clears at peak, each <see cref="ClearRounds"/> times: the live missiles with a coin booked for each
    /// as a defeat clears them (the volleys refill the air in between), and the 1,600-cube figure (built again after).
    /// </summary>
    private static void Clears(GameRig rig, PixelImage image)
    {
        var missiles = new (long wall, long cpu, int count)[ClearRounds];
        var cubes = new (long wall, long cpu, int count)[ClearRounds];
        for (int i = 0; i < ClearRounds; i++)
        {
            for (int f = 0; f < 90; f++)
            {
                PeakLoad.Keep();
                rig.Frame();
            }
            missiles[i] = Timed(GameRig.LiveMissiles, () => MissileGroup.Clear(true));
            cubes[i] = Timed(GameRig.LiveCubes, CubeGroup.Clear);
            Build(rig, image);
        }
        Console.WriteLine($"  clears at peak, the median (and the slowest) of {ClearRounds}: {Describe(missiles, "live missiles (MissileGroup.Clear(true), a coin booked each)")}; {Describe(cubes, "cubes (CubeGroup.Clear)")}");

        static (long wall, long cpu, int count) Timed(int count, Action clear)
        {
            long c0 = ThreadClock.Nanoseconds(), t0 = Stopwatch.GetTimestamp();
            clear();
            return (Stopwatch.GetTimestamp() - t0, ThreadClock.Nanoseconds() - c0, count);
        }

        static string Describe((long wall, long cpu, int count)[] runs, string what)
        {
            var byWall = runs.OrderBy(r => r.wall).ToArray();
            var byCpu = runs.OrderBy(r => r.cpu).ToArray();
            return $"{runs.Min(r => r.count)}-{runs.Max(r => r.count)} {what} {Stats.Milliseconds(byWall[runs.Length / 2].wall):F3} ms ({Stats.Milliseconds(byWall[^1].wall):F3}), CPU {byCpu[runs.Length / 2].cpu / 1e6:F3} ms ({byCpu[^1].cpu / 1e6:F3})";
        }
    }

    private static GameRig Start()
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        return new GameRig(host, host.Frame);
    }

    private static string ColdBuild(GameRig rig, PixelImage image)
    {
        int pooled = CubeGroup.Inst?.Cache?.Count ?? 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1);
        var build = Build(rig, image);
        return $"pool held {pooled} cubes; {Describe(build)} (collections meanwhile: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1})";
    }

    private static string Describe((long worst, long all, int frames) build) =>
        $"{build.frames} frames, worst {Stats.Milliseconds(build.worst):F2} ms, {Stats.Milliseconds(build.all):F2} ms in all";

    /// <summary>Times <paramref name="frames"/> frames with <see cref="PeakLoad.Keep"/> before each (not timed).</summary>
    private static void Measure(GameRig rig, int frames, string heading)
    {
        var phases = new FramePhases(rig.Host, frames);
        var ticks = new long[frames];
        int maxMissiles = 0, maxGears = 0, minBalls = int.MaxValue, tweens = 0, coroutines = 0;
        var tweenSystem = rig.Host.Tweens;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = 0, others = 0;
        for (int i = 0; i < frames; i++)
        {
            PeakLoad.Keep();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long top = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            phases.BeginFrame();
            rig.Frame();
            phases.EndFrame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            long main = GC.GetAllocatedBytesForCurrentThread() - b0;
            long now = GC.GetTotalAllocatedBytes(precise: true);
            bytes += main;
            // Other threads between this frame's start and end, and the bench's own top-up left out.
            others += now - top - main;
            maxMissiles = Math.Max(maxMissiles, GameRig.LiveMissiles);
            maxGears = Math.Max(maxGears, GameRig.LiveGears);
            minBalls = Math.Min(minBalls, GameRig.LiveBalls);
            tweens = Math.Max(tweens, tweenSystem.ActiveCount);
            coroutines = Math.Max(coroutines, rig.Host.Coroutines.Count);
        }
        int d0 = GC.CollectionCount(0) - g0, d1 = GC.CollectionCount(1) - g1, d2 = GC.CollectionCount(2) - g2;
        Console.WriteLine($"{heading}; cubes {GameRig.LiveCubes}, balls >= {minBalls}, missiles <= {maxMissiles}, gears <= {maxGears}, tweens <= {tweens}, coroutines <= {coroutines}");
        Console.WriteLine($"  host.Frame: {Stats.MillisecondSummary(ticks)}");
        Console.WriteLine($"  allocated in frames, all threads: {(bytes + others) / (double)frames:F0} B per frame ({bytes} B by the game thread, {others} B by others)");
        Console.WriteLine($"  collections in the window (none forced before it): gen0 {d0}, gen1 {d1}, gen2 {d2}");
        phases.Report(Console.Out);
    }

    /// <summary>
    /// Rebuilds the enemy from <paramref name="image"/> and runs frames until its last cube's bodies are made: the
    /// worst of the build's frames (Enemy.Create counted into the first), all of them, and how many.
    /// </summary>
    private static (long worst, long all, int frames) Build(GameRig rig, PixelImage image)
    {
        long first = PeakLoad.BuildEnemy(image, PeakLoad.CubeHp), worst = 0, all = 0;
        int frames = 0;
        bool last = false;
        while (!last)
        {
            last = !(Enemy.Inst?.Building ?? false);
            long t0 = Stopwatch.GetTimestamp();
            rig.Frame();
            long t = Stopwatch.GetTimestamp() - t0 + (frames == 0 ? first : 0);
            (worst, all, frames) = (Math.Max(worst, t), all + t, frames + 1);
        }
        return (worst, all, frames);
    }
}
