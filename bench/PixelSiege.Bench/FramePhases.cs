using System.Diagnostics;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Bench;

/// <summary>
/// Splits host frames into phases by time and bytes allocated, with probe behaviours that tick first and last
/// in each pass (the host's systems can't be wrapped: physics and tweens are looked up by their concrete type).
/// </summary>
internal sealed class FramePhases
{
    public const int FixedTicks = 0, PhysicsStep = 1, FrameTicks = 2, CoroutinesTweens = 3, LateTicks = 4, Rest = 5;

    public static readonly string[] Names =
    [
        "physics-step ticks (FixedUpdate)",
        "physics step + contact messages + first frames",
        "frame ticks (Update)",
        "coroutines + tweens",
        "late ticks",
        "input, audio, deferred destroys",
    ];

    private static FramePhases? active;

    private readonly long[][] ticks;
    private readonly long[] bytes = new long[Names.Length];
    private int frame = -1;
    private long lastTicks, lastBytes;
    private bool afterFixed;

    public FramePhases(int frames)
    {
        ticks = new long[Names.Length][];
        for (int i = 0; i < ticks.Length; i++) ticks[i] = new long[frames];
    }

    /// <summary>Adds the probes to a root that survives scene loads.</summary>
    public static void AddProbes()
    {
        var go = new GameObject("bench probes");
        SceneManager.DontDestroyOnLoad(go);
        go.AddComponent<FirstProbe>();
        go.AddComponent<LastProbe>();
    }

    public void BeginFrame()
    {
        active = this;
        frame++;
        afterFixed = false;
        lastTicks = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        Close(Rest);
        active = null;
    }

    private void Close(int phase)
    {
        long t = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
        ticks[phase][frame] += t - lastTicks;
        bytes[phase] += b - lastBytes;
        lastTicks = t;
        lastBytes = b;
    }

    /// <summary>Frame <paramref name="i"/>'s phases over 0.1 ms, in milliseconds.</summary>
    public string Split(int i) =>
        string.Join(", ", Enumerable.Range(0, Names.Length).Where(p => Stats.Milliseconds(ticks[p][i]) >= 0.1)
            .Select(p => $"{Names[p]} {Stats.Milliseconds(ticks[p][i]):F1}"));

    public void Report(TextWriter w)
    {
        int n = frame + 1;
        w.WriteLine($"  per phase over {n} frames (median / p99 / mean, bytes per frame):");
        for (int p = 0; p < Names.Length; p++)
        {
            var s = ticks[p][..n];
            double mean = Stats.Milliseconds(s.Sum()) / n;
            Array.Sort(s);
            w.WriteLine($"    {Names[p],-48} {Stats.Milliseconds(Stats.Percentile(s, 0.5)),7:F3} / {Stats.Milliseconds(Stats.Percentile(s, 0.99)),7:F3} / {mean,7:F3} ms  {bytes[p] / (double)n,9:F0} B");
        }
    }

    [ExecutionOrder(int.MinValue)]
    private sealed class FirstProbe : Behaviour
    {
        protected override void FixedUpdate()
        {
            if (active is not { } a) return;
            // Before the first step: input and the clock; between steps: the previous step's physics.
            a.Close(a.afterFixed ? PhysicsStep : Rest);
        }

        protected override void Update()
        {
            if (active is not { } a) return;
            a.Close(a.afterFixed ? PhysicsStep : Rest);
        }

        protected override void LateUpdate() => active?.Close(CoroutinesTweens);
    }

    [ExecutionOrder(int.MaxValue)]
    private sealed class LastProbe : Behaviour
    {
        protected override void FixedUpdate()
        {
            if (active is not { } a) return;
            a.Close(FixedTicks);
            a.afterFixed = true;
        }

        protected override void Update() => active?.Close(FrameTicks);

        protected override void LateUpdate() => active?.Close(LateTicks);
    }
}
