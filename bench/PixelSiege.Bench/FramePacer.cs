using System.Diagnostics;

namespace PixelSiege.Bench;

/// <summary>
/// Starts frames 1/60 s of wall time apart, as the window's capped frame rate does, so what runs beside the game
/// thread (the save's checkpoints) gets the gaps it has in play. A frame that overran starts the next at once,
/// without a burst to catch up.
/// </summary>
internal sealed class FramePacer
{
    private static readonly long Period = Stopwatch.Frequency / 60;
    private static readonly long Spin = Stopwatch.Frequency / 500;
    private long next = Stopwatch.GetTimestamp();

    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        next = Math.Max(next + Period, now);
        while (next - now > Spin)
        {
            Thread.Sleep(1);
            now = Stopwatch.GetTimestamp();
        }
        while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(20);
    }
}
