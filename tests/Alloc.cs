namespace Tests;

/// <summary>
/// Bytes allocated on this thread by steady work. A busy machine can land one-off runtime work
/// (tier-up of a method, a lazily built runtime structure) inside any single measured round, so
/// the work is measured in a few rounds and the least is reported: code that allocates every
/// time it runs shows in every round, so a least of 0 still proves the work allocates nothing.
/// </summary>
static class Alloc
{
    public static long Least(Action round, int rounds = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>
    /// Like <see cref="Least"/> for work that only happens once in a world (the first time
    /// something switches on or falls asleep): each round builds a fresh world with
    /// <paramref name="setup"/>, unmeasured, and measures the work it hands back.
    /// </summary>
    public static long LeastFresh(Func<Action> setup, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds && least > 0; i++)
        {
            var work = setup();
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
