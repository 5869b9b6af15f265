namespace Platform.Tests;

/// <summary>
/// Bytes a round of work allocates on this thread, the least over a few rounds: the runtime's tiered compiler
/// may allocate once on the thread when it swaps in optimised code, while garbage the work itself makes shows
/// in every round. Other threads (other tests) are not counted.
/// </summary>
internal static class Garbage
{
    public static long LeastPerRound(Action round, int rounds = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < rounds; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
