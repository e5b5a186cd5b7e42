namespace PixelSiege.Engine.Tests;

/// <summary>What a steady stretch of frames allocates on the test's thread.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// The least of up to three runs of <paramref name="stretch"/>: anything the stretch itself allocates shows in
    /// every run, while a one-off of the runtime's own (a method recompiled on this thread while the machine is
    /// busy) falls in one run only.
    /// </summary>
    public static long Bytes(Action stretch)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
