namespace Stillshot.Platform.Tests;

/// <summary>
/// Counts what a window of work allocates on this thread. A one-off lazy growth somewhere in the process (a pool,
/// a cache filled by an earlier test) can land inside any single window, while a steady per-frame allocation shows
/// in every one; so the least of a few consecutive windows is the steady figure.
/// </summary>
public static class AllocationWindow
{
    public static long Least(Action window, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
