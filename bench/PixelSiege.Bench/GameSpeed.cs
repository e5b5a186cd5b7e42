/*
 * Drives the game on a headless host with a fixed seed, frame after frame without waiting, and
 * divides the time gained on the host's clock by the time on a stopwatch. Start-up has its own
 * stopwatch, so loading does not lower the ratio.
 */
using System.Diagnostics;
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Bench;

/// <summary>Typical play headless (16 × 16 enemy, about a dozen balls) as fast as it goes: game seconds per wall second.</summary>
internal static class GameSpeed
{
    public const int TypicalBalls = 12;

    public static void Run(int seconds)
    {
        var boot = Stopwatch.StartNew();
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        using var rig = new GameRig(host, host.Frame);
        boot.Stop();
        // Rounded because dividing by a float step is inexact and truncation could drop a frame;
        // at 1/60 s, 10 seconds make 600 frames.
        int frames = (int)Math.Round(seconds / GameRig.Step);
        double start = host.Clock.Time;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            GameRig.TopUpBalls(TypicalBalls);
            rig.Frame();
        }
        wall.Stop();
        double game = host.Clock.Time - start;
        Console.WriteLine($"typical play: {game:F1} game s in {wall.Elapsed.TotalSeconds:F3} wall s = {game / wall.Elapsed.TotalSeconds:F0}x real time ({frames} frames, {wall.Elapsed.TotalMilliseconds * 1000 / frames:F0} us per frame); start-up {boot.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"  at the end: balls {GameRig.LiveBalls}, cubes {GameRig.LiveCubes}, enemies defeated {Game.Play.Enemy.Inst?.Defeated ?? 0}");
    }
}
