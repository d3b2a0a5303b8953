namespace Stillshot.Platform.Tests;

/// <summary>
/// Classes that count the bytes a thread allocates. The count is per thread, yet a collection set off by another
/// test's garbage inside the measured window shows up in it, so these classes run on their own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation counts";
}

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
