/*
 * Sets up the peak fight in a headless game and lets FightRun warm it up, measure it and print the
 * figures.
 */
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Bench;

/// <summary>A real fight at peak load, headless, 1/60 s frames (see <see cref="FightLoad"/>).</summary>
internal static class GameFight
{
    /// <summary>
    /// Frames slower than this are counted and listed by FightRun.
    /// </summary>
    public const double LogicBudgetMs = 4;

    public static void Run(int frames, bool paced)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        using var rig = new GameRig(host, host.Frame);
        FightLoad.Enter(rig);
        // The warm-up lasts at least 60 * 60 = 3,600 frames.
        FightRun.Measure(rig, 60 * 60, frames, FightLoad.Keep,
            $"fight, headless{(paced ? ", paced at 60 frames a second" : "")}: {frames} frames ({frames * GameRig.Step:F0} s of game time)", LogicBudgetMs, phases: true, paced: paced);
    }
}
