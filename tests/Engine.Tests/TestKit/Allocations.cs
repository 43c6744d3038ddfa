namespace Tarvel.Engine.Tests;

/// <summary>Measures what a piece of work allocates once warm, without being fooled by one-off runtime work.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes the current thread allocates running <paramref name="round"/>, the least over several rounds:
    /// the runtime may allocate once on this thread while it recompiles hot methods, which is not the code's doing.
    /// </summary>
    internal static long Steady(Action round, int rounds = 5)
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
}
