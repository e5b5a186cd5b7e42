using System.Runtime.InteropServices;

namespace PixelSiege.Bench;

/// <summary>
/// CPU time of the calling thread (Linux). On a shared machine a frame's wall time includes the time the thread
/// waited for a core; its CPU time does not, which tells a slow frame from a preempted one.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTimeClock = 3;

    public static bool Available { get; } = OperatingSystem.IsLinux() && Read(out _);

    /// <summary>Nanoseconds of CPU time used by this thread, or 0 where the clock is not available.</summary>
    public static long Nanoseconds() => Available && Read(out var ns) ? ns : 0;

    private static bool Read(out long ns)
    {
        int rc = clock_gettime(ThreadCpuTimeClock, out var t);
        ns = t.Seconds * 1_000_000_000 + t.Nanoseconds;
        return rc == 0;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
