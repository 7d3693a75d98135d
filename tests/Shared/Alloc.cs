namespace Shadowline.Tests.Shared;

internal static class Alloc
{
    /// <summary>
    /// Bytes one run of <paramref name="body"/> allocates once the code has settled. The JIT's tier-up
    /// can allocate a little on the calling thread the first times round, so the best of a few runs
    /// counts; a real per-call allocation shows in every run.
    /// </summary>
    public static long Steady(Action body, int attempts = 5)
    {
        long best = long.MaxValue;
        for (int i = 0; i < attempts && best > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
