using System.Diagnostics;
using System.Runtime;

namespace PixelSiege.Bench;

/// <summary>
/// Tells when the runtime has stopped compiling methods: tiered compilation recompiles hot paths in the background
/// for a while after they first run, and rare paths (a defeat, a rebuild) only after they have run a few dozen
/// times, so frames measured before that are slower than play.
/// </summary>
internal sealed class JitWarmup(int minFrames)
{
    // Settled: no method compiled over a minute of game time (several defeats) and a second of wall time (the
    // background compiler waits ~100 ms after the last new method before it recompiles the hot ones).
    public const int QuietFrames = 3600;
    public const int MaxFrames = 60 * 60 * 10;
    private static readonly TimeSpan QuietTime = TimeSpan.FromSeconds(1);

    private readonly Stopwatch sinceRise = Stopwatch.StartNew();
    private long methods = JitInfo.GetCompiledMethodCount();
    private int lastRise;

    /// <summary>Call after each warm-up frame with the frames run so far; true once compilation has settled.</summary>
    public bool Settled(int frames)
    {
        long now = JitInfo.GetCompiledMethodCount();
        if (now != methods)
        {
            (methods, lastRise) = (now, frames);
            sinceRise.Restart();
            return false;
        }
        return frames >= MaxFrames || (frames >= minFrames && frames - lastRise >= QuietFrames && sinceRise.Elapsed >= QuietTime);
    }

    /// <summary>Runs <paramref name="frame"/> until compilation settles; returns the frames run.</summary>
    public int Run(Action frame)
    {
        int i = 0;
        do
        {
            frame();
            i++;
        }
        while (!Settled(i));
        return i;
    }

    public string Describe(int frames) =>
        $"{frames} warm-up frames ({(frames - lastRise >= QuietFrames ? $"until no method was compiled for {QuietFrames} frames and {QuietTime.TotalSeconds:F0} s" : "stopped at the cap, still compiling")}; last method compiled at frame {lastRise}, {methods} in all)";
}
