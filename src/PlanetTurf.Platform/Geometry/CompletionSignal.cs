namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// Raised by worker pools each time a job finishes or is dropped, so a thread that needs the results
/// now can sleep until there is one instead of polling. Pools may share one signal.
/// </summary>
public sealed class CompletionSignal
{
    private readonly object _lock = new();
    private long _count;
    private int _waiters;

    /// <summary>How often it was raised: read before checking for results, then pass to <see cref="WaitPast"/>.</summary>
    public long Count => Interlocked.Read(ref _count);

    /// <summary>Blocks until raised after <paramref name="seen"/> was read; false when the time ran out first.</summary>
    public bool WaitPast(long seen, int millisecondsTimeout)
    {
        lock (_lock)
        {
            // announced before the count is read again, so a raise either is seen here or sees a waiter
            Interlocked.Increment(ref _waiters);
            try
            {
                while (Interlocked.Read(ref _count) == seen)
                {
                    if (!Monitor.Wait(_lock, millisecondsTimeout))
                    {
                        return Interlocked.Read(ref _count) != seen;
                    }
                }

                return true;
            }
            finally
            {
                Interlocked.Decrement(ref _waiters);
            }
        }
    }

    internal void Raise()
    {
        Interlocked.Increment(ref _count);

        // workers finish jobs far more often than anyone waits: the lock only when someone does
        if (Volatile.Read(ref _waiters) > 0)
        {
            lock (_lock)
            {
                Monitor.PulseAll(_lock);
            }
        }
    }
}
