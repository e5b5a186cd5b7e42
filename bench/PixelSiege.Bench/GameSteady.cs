/*
 * Warms one rig up in two stages, measures the requested frames one by one, then plays on with an
 * allocation sampler recording. The order matters: the pools must grow and the heap settle before
 * the byte counts start, or loading and growth would be charged to steady play. Byte counts cover
 * the calling thread, which runs the frames.
 */
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Bench;

/// <summary>
/// Typical steady play (map 1, the normal 16 × 16 enemy, about a dozen balls): bytes allocated per frame once the
/// pools have grown, split by frame phase, then a longer sampled run naming the allocated types.
/// </summary>
internal static class GameSteady
{
    private const int WarmupFrames = 1200;
    private const int SampledFrames = 36_000;
    private const int BallGroupCap = Game.Play.BallGroup.MaxBallNumber;

    public static void Run(int frames)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        using var rig = new GameRig(host, host.Frame);
        // Grow the pools past what the measured window will need: the ball cap for a while, then typical play.
        Play(rig, WarmupFrames, BallGroupCap);
        Play(rig, WarmupFrames, GameSpeed.TypicalBalls);
        var phases = new FramePhases(rig.Host, frames);
        GameRig.SettleHeap();
        long bytes = 0, growthBytes = 0;
        int growthFrames = 0, allocatingFrames = 0;
        int objectsBefore = GameRig.SceneObjects(host);
        int minBalls = int.MaxValue, maxBalls = 0;
        for (int i = 0; i < frames; i++)
        {
            // Spawning comes before the object count and the byte counter are read, so neither a
            // ball's creation nor an object it adds is charged to the frame. Both counting walks
            // over the scene also stay outside the byte window.
            GameRig.TopUpBalls(GameSpeed.TypicalBalls);
            int objects = GameRig.SceneObjects(host);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            phases.BeginFrame();
            rig.Frame();
            phases.EndFrame();
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            bytes += frameBytes;
            if (frameBytes > 0) allocatingFrames++;
            // The whole frame's bytes go to growth, not just the copy's. With 900 B in all and 700
            // B in two growth frames, the report leaves 200 B for the other frames.
            if (GameRig.SceneObjects(host) != objects)
            {
                growthFrames++;
                growthBytes += frameBytes;
            }
            minBalls = Math.Min(minBalls, GameRig.LiveBalls);
            maxBalls = Math.Max(maxBalls, GameRig.LiveBalls);
        }
        Console.WriteLine($"steady play: {frames} frames after {2 * WarmupFrames} warm-up frames; balls {minBalls}-{maxBalls}, cubes {GameRig.LiveCubes}, enemies defeated {Game.Play.Enemy.Inst?.Defeated ?? 0}");
        Console.WriteLine($"  allocated: {bytes} B in all, {bytes / (double)frames:F1} B per frame; scene objects {objectsBefore} -> {GameRig.SceneObjects(host)} (new pool copies)");
        Console.WriteLine($"  of that, {growthBytes} B in the {growthFrames} frames where a pool made a copy; the other {frames - growthFrames} frames: {bytes - growthBytes} B; frames that allocated at all: {allocatingFrames}");
        phases.Report(Console.Out);

        using var sampler = new AllocationSampler();
        sampler.Recording = true;
        long s0 = GC.GetAllocatedBytesForCurrentThread();
        // Play tops the balls up inside this byte window, so spawning counts here, unlike in the
        // loop above; the two per-frame figures are not strictly comparable.
        Play(rig, SampledFrames, GameSpeed.TypicalBalls);
        long sampled = GC.GetAllocatedBytesForCurrentThread() - s0;
        sampler.Recording = false;
        Console.WriteLine($"  sampled run: {SampledFrames} more frames, {sampled} B ({sampled / (double)SampledFrames:F1} B per frame), enemies defeated {Game.Play.Enemy.Inst?.Defeated ?? 0}");
        sampler.Report(Console.Out);
    }

    private static void Play(GameRig rig, int frames, int balls)
    {
        for (int i = 0; i < frames; i++)
        {
            GameRig.TopUpBalls(balls);
            rig.Frame();
        }
    }
}
