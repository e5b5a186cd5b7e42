using System.Diagnostics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Game.Play;
using PixelSiege.Game.UI;

namespace PixelSiege.Bench;

/// <summary>
/// A gear cleared with 500 hit points, again and again, in typical play (map 1, the normal enemy, a dozen balls):
/// its 500 coins take off (as many a frame as the coin layer lets go) and land 1.5 s later. Times the slowest frame
/// they take off in, the slowest they land in and the worst frame of each round, after warm-up rounds; bytes
/// allocated in the rounds.
/// </summary>
internal static class CoinClear
{
    public const int HitPoints = 500;
    private const int WarmupRounds = 20;
    // Burst and flight take 90 frames; a few more let the next round start from a quiet frame.
    private const int RoundFrames = 100;
    // Frames with at least this many of the clear's coins: the few of a typical play's own cubes are far fewer.
    private const int Many = 100;

    public static void Run(int rounds)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        using var rig = new GameRig(host, host.Frame);
        for (int r = 0; r < WarmupRounds; r++) Round(rig);
        GameRig.SettleHeap();
        var (takeoff, landing, worst, cpu) = (new long[rounds], new long[rounds], new long[rounds], new long[rounds]);
        int g0 = GC.CollectionCount(0);
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        for (int r = 0; r < rounds; r++) (takeoff[r], landing[r], worst[r], cpu[r]) = Round(rig);
        bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        var w = Console.Out;
        w.WriteLine($"a gear of {HitPoints} hit points cleared, {rounds} rounds of {RoundFrames} frames after {WarmupRounds} warm-up rounds (balls {GameRig.LiveBalls}, cubes {GameRig.LiveCubes}):");
        w.WriteLine($"  slowest frame they take off in ({MoneyEffect.BurstsPerFrame} a frame at most): {Stats.MillisecondSummary(takeoff)}");
        w.WriteLine($"  slowest frame they land in:   {Stats.MillisecondSummary(landing)}");
        w.WriteLine($"  worst frame of each round:   {Stats.MillisecondSummary(worst)}");
        if (ThreadClock.Available) w.WriteLine($"  its game thread CPU time:    {Stats.MillisecondSummary(cpu)}");
        w.WriteLine($"  allocated, all threads: {bytes} B ({bytes / (rounds * RoundFrames)} B a frame); gen0 collections {GC.CollectionCount(0) - g0}");
    }

    // One clear: the coins as GearGroup.Clear pays them, then the round's frames timed one by one.
    private static (long Takeoff, long Landing, long Worst, long WorstCpu) Round(GameRig rig)
    {
        GameRig.TopUpBalls(GameSpeed.TypicalBalls);
        var from = Enemy.Inst?.transform ?? throw new InvalidOperationException("no enemy");
        for (int i = 0; i < HitPoints; i++) MoneyEffect.AddCoin(from, 1, 0);
        long takeoff = 0, landing = 0, worst = 0, worstCpu = 0;
        for (int f = 0; f < RoundFrames; f++)
        {
            GameRig.TopUpBalls(GameSpeed.TypicalBalls);
            int icons = GameRig.CoinIcons;
            float coins = GameRig.Coins;
            long cpu0 = ThreadClock.Nanoseconds();
            long t0 = Stopwatch.GetTimestamp();
            rig.Frame();
            long t = Stopwatch.GetTimestamp() - t0;
            long cpu = (ThreadClock.Nanoseconds() - cpu0) * Stopwatch.Frequency / 1_000_000_000;
            if (GameRig.CoinIcons - icons >= Many) takeoff = Math.Max(takeoff, t);
            if (GameRig.Coins - coins >= Many) landing = Math.Max(landing, t);
            if (t > worst) (worst, worstCpu) = (t, cpu);
        }
        return (takeoff, landing, worst, worstCpu);
    }
}
