namespace TestSupport;

/// <summary>
/// Measures what steady work allocates on the test's thread. The work is measured in three windows and the
/// least counts, so a one-off cost the runtime takes in the middle of one (a method reaching its next tier,
/// a type loaded late) does not read as the work's own; the caller warms the work up first.
/// </summary>
internal static class Allocations
{
    public const int Windows = 3;

    public static long LeastOf(Action window)
    {
        long least = long.MaxValue;
        for (int i = 0; i < Windows; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}

/// <summary>Allocation tests run alone, one after another, never beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation";
}
