namespace Keyfall.Engine.Tests;

/// <summary>What the calling thread allocates while some work runs, for checks that steady frames allocate nothing.</summary>
internal static class ThreadAllocations
{
    /// <summary>The bytes the work allocated on this thread.</summary>
    public static long Over(Action work)
    {
        // With other threads busy, the thread's counter now and then jumps by the unused rest of its current
        // allocation buffer, with no collection and no object behind it: work that allocates nothing then
        // reads as up to 8 KB, the amount set by whatever the thread allocated last. A young collection
        // first leaves the thread with no buffer, so only what the work itself allocates counts.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
