/*
 * Charges each stretch of a measured frame to one row, a phase or the gap between phases. A single
 * running mark does it: BeginFrame sets the mark, and each phase start, phase end and EndFrame
 * closes the stretch since then and moves it on. The rows of a frame therefore add up to its whole
 * span. Split reads one frame back, Report sums up all of them.
 */
using System.Diagnostics;
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Bench;

/// <summary>
/// Splits host frames into the host's phases by time and bytes allocated, as the host reports them to its phase
/// observer; what falls between phases (the clock, the end of the frame's input) is a row of its own.
/// </summary>
internal sealed class FramePhases : IFramePhaseObserver
{
    private static readonly string[] PhaseNames = Enum.GetValues<FramePhase>().Select(Name).ToArray();
    /// <summary>
    /// The extra row after the phases. It must be declared below PhaseNames, whose length it reads
    /// during static initialization.
    /// </summary>
    private static readonly int Between = PhaseNames.Length;

    /// <summary>
    /// Indexed by row, then frame; a phase's row is its enum value, so the values must run from 0
    /// without gaps.
    /// </summary>
    private readonly long[][] ticks;
    private readonly long[] bytes = new long[PhaseNames.Length + 1];
    private readonly bool[] seen = new bool[PhaseNames.Length + 1];
    /// <summary>
    /// Starts at -1 so that the first BeginFrame selects index 0; no more frames may begin than the
    /// constructor was given.
    /// </summary>
    private int frame = -1;
    private bool inFrame;
    private long lastTicks, lastBytes;

    /// <summary>Times the frames of <paramref name="host"/> run between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public FramePhases(GameHost host, int frames)
    {
        ticks = new long[PhaseNames.Length + 1][];
        for (int i = 0; i < ticks.Length; i++) ticks[i] = new long[frames];
        seen[Between] = true;
        host.PhaseObserver = this;
    }

    private static string Name(FramePhase phase) => phase switch
    {
        FramePhase.FixedUpdates => "physics-step ticks (FixedUpdate)",
        FramePhase.PhysicsStep => "physics step + contact messages",
        FramePhase.Starts => "first frames (Start)",
        FramePhase.UiEvents => "UI events",
        FramePhase.Updates => "frame ticks (Update)",
        FramePhase.LateUpdates => "late ticks",
        FramePhase.Destroys => "deferred destroys + scene loads",
        _ => phase.ToString().ToLowerInvariant(),
    };

    private string NameOf(int row) => row == Between ? "between phases (clock, end of input)" : PhaseNames[row];

    public void BeginFrame()
    {
        frame++;
        inFrame = true;
        lastTicks = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        Close(Between);
        inFrame = false;
    }

    void IFramePhaseObserver.PhaseStarted(FramePhase phase)
    {
        // The host also reports frames run outside BeginFrame and EndFrame, such as GamePeak's
        // clears after its measurement; those are ignored.
        if (inFrame) Close(Between);
    }

    void IFramePhaseObserver.PhaseEnded(FramePhase phase)
    {
        if (!inFrame) return;
        Close((int)phase);
        seen[(int)phase] = true;
    }

    /// <summary>
    /// With marks at 0, phase start 2, phase end 7 and EndFrame 8, the phase gets 5 and Between
    /// gets 2 + 1 = 3. Adding instead of assigning lets a row be closed several times in a frame.
    /// </summary>
    private void Close(int row)
    {
        long t = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
        ticks[row][frame] += t - lastTicks;
        bytes[row] += b - lastBytes;
        lastTicks = t;
        lastBytes = b;
    }

    /// <summary>
    /// Leaves out phases that never ended within a measured frame.
    /// </summary>
    private IEnumerable<int> Rows => Enumerable.Range(0, ticks.Length).Where(r => seen[r]);

    /// <summary>Frame <paramref name="i"/>'s phases over 0.1 ms, in milliseconds.</summary>
    public string Split(int i) =>
        string.Join(", ", Rows.Where(r => Stats.Milliseconds(ticks[r][i]) >= 0.1).Select(r => $"{NameOf(r)} {Stats.Milliseconds(ticks[r][i]):F1}"));

    public void Report(TextWriter w)
    {
        int n = frame + 1;
        w.WriteLine($"  per phase over {n} frames (median / p99 / mean, bytes per frame):");
        foreach (int r in Rows)
        {
            // The range makes a copy, so sorting it keeps the recorded ticks in frame order for
            // Split. Frames in which the phase did not run count as 0 and pull the median down.
            var s = ticks[r][..n];
            double mean = Stats.Milliseconds(s.Sum()) / n;
            Array.Sort(s);
            w.WriteLine($"    {NameOf(r),-48} {Stats.Milliseconds(Stats.Percentile(s, 0.5)),7:F3} / {Stats.Milliseconds(Stats.Percentile(s, 0.99)),7:F3} / {mean,7:F3} ms  {bytes[r] / (double)n,9:F0} B");
        }
    }
}
