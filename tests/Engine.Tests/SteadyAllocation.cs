namespace Moonhost.Tests;

/// <summary>
/// Measures what a repeated piece of work allocates once it is warm. The work runs in several rounds and the
/// smallest round counts: a per-run allocation shows up in every round, while a one-off allocation by the
/// runtime (tiered recompilation on a loaded machine, say) shows up in one round only.
/// </summary>
internal static class SteadyAllocation
{
    public static long BytesPerRound(Action round, int rounds = 4)
    {
        round(); // warm-up over the very same path
        long least = long.MaxValue;
        for (int i = 0; i < rounds && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
