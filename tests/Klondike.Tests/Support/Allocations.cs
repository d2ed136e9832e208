namespace Klondike.Tests.Support;

/// <summary>Measures what the current thread allocates over a stretch of play.</summary>
internal static class Allocations
{
    /// <summary>
    /// The least number of bytes allocated over a few runs of <paramref name="stretch"/>. An allocation per frame shows
    /// in every run; the runtime's own rare one-off allocations on this thread, which come when the machine is busy, do not.
    /// </summary>
    public static long Least(Action stretch, int runs = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < runs && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
