using System.Diagnostics;
using PixelSiege.Game.Play;

namespace PixelSiege.Bench;

/// <summary>
/// Measures a fight frame by frame: frame time, what happened in the frame (defeat, clear, build, pool copies,
/// a collection), the load, and bytes allocated by every thread. Nothing is collected before the window.
/// </summary>
internal sealed class FightRun
{
    [Flags]
    private enum Event
    {
        None = 0,
        Defeat = 1,
        Clear = 2,
        Build = 4,
        Copies = 8,
        Collection = 16,
        // Coins landing together, as when a clear pays hundreds of projectiles at once.
        Landing = 32,
        // As many coin icons taking off together, the frame after such a clear.
        Takeoff = 64,
    }

    private const int ManyCoins = 100;

    private const int Listed = 20;

    private readonly int capacity;
    private int frames;
    // Cut to the frames recorded once a warm-up ends.
    private long[] ticks;
    private long[] cpuNanoseconds;
    private long[] frameBytes;
    private long[] otherBytes;
    private int[] balls, cubes, missiles, copies, coins, landed;
    private Event[] events;
    private FramePhases? phases;
    private FramePacer? pacer;
    private long benchBytes;
    private int gen0, gen1, gen2, defeats, maxGears;

    private FightRun(int frames)
    {
        capacity = frames;
        ticks = new long[frames];
        cpuNanoseconds = new long[frames];
        frameBytes = new long[frames];
        otherBytes = new long[frames];
        balls = new int[frames];
        cubes = new int[frames];
        missiles = new int[frames];
        copies = new int[frames];
        coins = new int[frames];
        landed = new int[frames];
        events = new Event[frames];
    }

    /// <summary>
    /// Warms up (at least <paramref name="minWarmup"/> frames, until the runtime stops compiling) and then runs
    /// <paramref name="frames"/> frames, with <paramref name="keep"/> before each (not timed), and prints the figures
    /// of both; <paramref name="budgetMs"/> is the frame budget counted against. With <paramref name="phases"/>
    /// the measured frames are split by the host's phases.
    /// <paramref name="afterFrame"/> sees each measured frame's index once it is timed (the window records its
    /// sections there). <paramref name="paced"/> starts the measured frames 1/60 s of wall time apart (the warm-up
    /// still runs flat out).
    /// </summary>
    public static int[] Measure(GameRig rig, int minWarmup, int frames, Action keep, string heading, double budgetMs, bool phases, Action<int>? afterFrame = null, bool paced = false)
    {
        var jit = new JitWarmup(minWarmup);
        var warmup = new FightRun(JitWarmup.MaxFrames);
        warmup.Record(rig, keep, null, jit.Settled);
        warmup.Print($"warm-up: {jit.Describe(warmup.frames)}", budgetMs, brief: true);
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var run = new FightRun(frames) { phases = phases ? new FramePhases(rig.Host, frames) : null, pacer = paced ? new FramePacer() : null };
        run.Record(rig, keep, afterFrame, null);
        run.Print($"{heading}; methods compiled meanwhile: {System.Runtime.JitInfo.GetCompiledMethodCount() - methods}", budgetMs, brief: false);
        return run.FramesOver(budgetMs);
    }

    private int[] FramesOver(double ms) => Select(i => Stats.Milliseconds(ticks[i]) > ms);

    /// <summary>Records frames until <paramref name="done"/> says so (given the frames so far) or the arrays are full.</summary>
    private void Record(GameRig rig, Action keep, Action<int>? afterFrame, Func<int, bool>? done)
    {
        var host = rig.Host;
        var enemy = Enemy.Inst ?? throw new InvalidOperationException("no enemy");
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        int defeated = enemy.Defeated;
        long total = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < capacity; i++)
        {
            frames = i + 1;
            long bench0 = GC.GetAllocatedBytesForCurrentThread();
            keep();
            int objects = GameRig.SceneObjects(host);
            float coinsBefore = GameRig.Coins;
            int iconsBefore = GameRig.CoinIcons;
            int cubesBefore = GameRig.LiveCubes, missilesBefore = GameRig.LiveMissiles, defeatedBefore = enemy.Defeated;
            int c0 = GC.CollectionCount(0);
            long main0 = GC.GetAllocatedBytesForCurrentThread();
            benchBytes += main0 - bench0;
            pacer?.Wait();

            long cpu0 = ThreadClock.Nanoseconds();
            long t0 = Stopwatch.GetTimestamp();
            phases?.BeginFrame();
            rig.Frame();
            phases?.EndFrame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            cpuNanoseconds[i] = ThreadClock.Nanoseconds() - cpu0;

            long main = GC.GetAllocatedBytesForCurrentThread();
            frameBytes[i] = main - main0;
            long nowTotal = GC.GetTotalAllocatedBytes(precise: true);
            otherBytes[i] = nowTotal - total - (main - bench0);
            total = nowTotal;
            afterFrame?.Invoke(i);

            var e = Event.None;
            if (enemy.Defeated != defeatedBefore) e |= Event.Defeat;
            if (GameRig.LiveCubes > cubesBefore) e |= Event.Build;
            if (missilesBefore > 50 && GameRig.LiveMissiles == 0) e |= Event.Clear;
            copies[i] = GameRig.SceneObjects(host) - objects;
            if (copies[i] != 0) e |= Event.Copies;
            if (GC.CollectionCount(0) != c0) e |= Event.Collection;
            landed[i] = (int)(GameRig.Coins - coinsBefore);
            if (landed[i] >= ManyCoins) e |= Event.Landing;
            if (GameRig.CoinIcons - iconsBefore >= ManyCoins) e |= Event.Takeoff;
            events[i] = e;
            balls[i] = GameRig.LiveBalls;
            cubes[i] = GameRig.LiveCubes;
            missiles[i] = GameRig.LiveMissiles;
            coins[i] = GameRig.CoinsInFlight;
            maxGears = Math.Max(maxGears, GameRig.LiveGears);
            if (done?.Invoke(frames) == true) break;
        }
        if (frames < capacity)
        {
            (ticks, cpuNanoseconds, frameBytes, otherBytes) = (ticks[..frames], cpuNanoseconds[..frames], frameBytes[..frames], otherBytes[..frames]);
            (balls, cubes, missiles, copies, events) = (balls[..frames], cubes[..frames], missiles[..frames], copies[..frames], events[..frames]);
            (coins, landed) = (coins[..frames], landed[..frames]);
        }
        gen0 = GC.CollectionCount(0) - g0;
        gen1 = GC.CollectionCount(1) - g1;
        gen2 = GC.CollectionCount(2) - g2;
        defeats = enemy.Defeated - defeated;
    }

    /// <summary>The figures; <paramref name="brief"/> leaves out the frames that allocated and the phases.</summary>
    private void Print(string heading, double budgetMs, bool brief)
    {
        var w = Console.Out;
        w.WriteLine(heading);
        w.WriteLine($"  load: balls {Stats.Spread(balls)}, cubes {Stats.Spread(cubes)}, missiles in flight {Stats.Spread(missiles)}, gears <= {maxGears}, coins in flight {Stats.Spread(coins)}, landing in a frame {Stats.Spread(landed)}; figures defeated {defeats} (built over {Count(Event.Build)} frames), field cleared {Count(Event.Clear)} times");
        w.WriteLine($"  frame: {Stats.MillisecondSummary(ticks)}; frames over {budgetMs:F1} ms: {Over(budgetMs)}, over 16.7 ms: {Over(16.7)}, over 33 ms: {Over(33)}");
        // What the frames over budget carried, against the whole run's load above: which load makes them.
        var overBudget = FramesOver(budgetMs);
        if (overBudget.Length > 0)
        {
            int[] Of(int[] load) => overBudget.Select(i => load[i]).ToArray();
            w.WriteLine($"  load in the frames over {budgetMs:F1} ms: cubes {Stats.Spread(Of(cubes))}, missiles in flight {Stats.Spread(Of(missiles))}, coins in flight {Stats.Spread(Of(coins))}");
        }
        if (ThreadClock.Available)
        {
            var cpu = cpuNanoseconds.Select(ns => ns * Stopwatch.Frequency / 1_000_000_000).ToArray();
            w.WriteLine($"  game thread's CPU time in the frame: {Stats.MillisecondSummary(cpu)}; frames over {budgetMs:F1} ms: {cpu.Count(t => Stats.Milliseconds(t) > budgetMs)} (wall time minus this is time spent waiting for a core)");
        }
        foreach (var why in (Event[])[Event.None, Event.Defeat, Event.Clear, Event.Build, Event.Copies, Event.Landing, Event.Takeoff])
        {
            var of = Select(i => why == Event.None ? events[i] == Event.None : events[i].HasFlag(why));
            if (of.Length > 0) w.WriteLine($"    {(why == Event.None ? "frames with none of these" : $"frames with {why}"),-28} {of.Length,6}: {Stats.MillisecondSummary(of.Select(i => ticks[i]).ToArray())}{(ThreadClock.Available ? $"; CPU max {of.Max(i => cpuNanoseconds[i]) / 1e6:F3} ms" : "")}");
        }
        // On a shared machine the wall clock's slowest frames are mostly ones that waited for a core.
        Func<int, long> cost = ThreadClock.Available ? i => cpuNanoseconds[i] * Stopwatch.Frequency / 1_000_000_000 : i => ticks[i];
        int over = Enumerable.Range(0, frames).Count(i => Stats.Milliseconds(cost(i)) > budgetMs);
        var slow = Enumerable.Range(0, frames).OrderByDescending(cost).Take(Math.Max(5, Math.Min(Listed, over))).ToArray();
        w.WriteLine($"  slowest frames by {(ThreadClock.Available ? "the game thread's CPU time" : "wall time")} ({(over > 5 ? $"all over {budgetMs:F1} ms, up to {Listed}" : "5")}):");
        foreach (int i in slow)
        {
            w.WriteLine($"    #{i,6} {Stats.Milliseconds(ticks[i]),7:F3} ms (CPU {cpuNanoseconds[i] / 1e6,6:F3})  {Describe(i)}");
            if (phases is not null) w.WriteLine($"             {phases.Split(i)}");
        }
        w.WriteLine($"  collections in the window: gen0 {gen0}, gen1 {gen1}, gen2 {gen2}{(gen0 > 0 ? $" (frames {string.Join(", ", Select(i => events[i].HasFlag(Event.Collection)).Take(Listed))})" : "")}");

        long inFrames = frameBytes.Sum(), others = otherBytes.Sum();
        var allocating = Select(i => frameBytes[i] + otherBytes[i] != 0);
        var steady = allocating.Where(i => events[i] == Event.None).ToArray();
        w.WriteLine($"  allocated, all threads: {inFrames + others} B ({inFrames} B by the game thread in frames, {others} B by other threads); the bench's top-up between frames {benchBytes} B, not counted");
        var quiet = steady.Where(i => landed[i] == 0).ToArray();
        w.WriteLine($"  frames that allocated: {allocating.Length} of {frames}; {steady.Length} of them with none of the events above ({steady.Sum(i => frameBytes[i] + otherBytes[i])} B), {quiet.Length} of those with no coin landing either ({quiet.Sum(i => frameBytes[i] + otherBytes[i])} B)");
        w.WriteLine($"  pools (objects owned, live at the end): {GameRig.Pools()}");
        if (brief) return;
        foreach (int i in allocating.Take(Listed)) w.WriteLine($"    #{i,6} {frameBytes[i],8} B game thread, {otherBytes[i],6} B others  {Describe(i)}");
        if (allocating.Length > Listed) w.WriteLine($"    ... {allocating.Length - Listed} more");
        phases?.Report(w);
    }

    private string Describe(int i)
    {
        var e = events[i];
        string what = e == Event.None ? "steady" : e.ToString();
        if (e.HasFlag(Event.Copies)) what += $" ({copies[i]} new objects)";
        return $"{what}; balls {balls[i]}, cubes {cubes[i]}, missiles {missiles[i]}, coins {coins[i]} ({landed[i]} landed)";
    }

    private int Count(Event e) => Select(i => events[i].HasFlag(e)).Length;

    private int Over(double ms) => ticks.Count(t => Stats.Milliseconds(t) > ms);

    private int[] Select(Func<int, bool> which) => Enumerable.Range(0, frames).Where(which).ToArray();
}
