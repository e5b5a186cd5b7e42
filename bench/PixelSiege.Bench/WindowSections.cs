/*
 * Keeps one array of milliseconds per section, indexed by frame number, so that one run can be
 * summarised whole or for chosen frames only.
 */
using PixelSiege.Engine.Raylib;

namespace PixelSiege.Bench;

/// <summary>Collects the window's per-section frame timings over a run and prints their spread.</summary>
internal sealed class WindowSections(int frames)
{
    /// <summary>
    /// Same order as the indexes in Record: a name added here needs its line there, or its section
    /// prints as zeros.
    /// </summary>
    private static readonly string[] Names = ["  update", "  collect", "  meshes", "  particles", "  trails", "  labels", "  ui", "  present"];
    private readonly double[][] sections = [.. Enumerable.Range(0, Names.Length).Select(_ => new double[frames])];

    public void Record(int frame, FrameTimings f)
    {
        sections[0][frame] = f.Update;
        sections[1][frame] = f.Collect;
        sections[2][frame] = f.Meshes;
        sections[3][frame] = f.Particles;
        sections[4][frame] = f.Trails;
        sections[5][frame] = f.Labels;
        sections[6][frame] = f.Ui;
        sections[7][frame] = f.Present;
    }

    /// <summary>Prints each section's spread over all frames, or over <paramref name="only"/> these.</summary>
    public void Print(int[]? only = null)
    {
        for (int k = 0; k < Names.Length; k++) Print(Names[k], only is null ? sections[k] : [.. only.Select(i => sections[k][i])]);
    }

    public static void Print(string what, double[] ms)
    {
        // Sorts a copy, because the array may be the recorded series itself, whose positions are
        // frame numbers that a later Print of chosen frames relies on.
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"{what,-14} median {Stats.Percentile(sorted, 0.5):F2} ms  p99 {Stats.Percentile(sorted, 0.99):F2} ms  max {sorted[^1]:F2} ms");
    }
}
