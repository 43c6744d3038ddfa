namespace NimbrelFPSRuntime.CoreModules;

/// <summary>
/// Subscribe and unsubscribe for the kit's multicast callback lists: the list is replaced by a compare-and-swap
/// loop, so the two are safe against each other from any thread. Raising a list is not synchronised.
/// </summary>
public static class CallbackList
{
    public static void Add<T>(ref T? list, T? handler) where T : Delegate
    {
        if (handler is null) return;
        T? seen, next;
        do
        {
            seen = Volatile.Read(ref list);
            next = (T?)Delegate.Combine(seen, handler);
        }
        while (Interlocked.CompareExchange(ref list, next, seen) != seen);
    }

    public static void Remove<T>(ref T? list, T? handler) where T : Delegate
    {
        if (handler is null) return;
        T? seen, next;
        do
        {
            seen = Volatile.Read(ref list);
            next = (T?)Delegate.Remove(seen, handler);
        }
        while (Interlocked.CompareExchange(ref list, next, seen) != seen);
    }
}
