namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// Raised by worker pools each time a job finishes or is dropped, so a thread that needs the results
/// now can sleep until there is one instead of polling. Pools may share one signal.
/// </summary>
public sealed class CompletionSignal
{
    private readonly object _lock = new();
    private long _count;

    /// <summary>How often it was raised: read before checking for results, then pass to <see cref="WaitPast"/>.</summary>
    public long Count
    {
        get
        {
            lock (_lock)
            {
                return _count;
            }
        }
    }

    /// <summary>Blocks until raised after <paramref name="seen"/> was read; false when the time ran out first.</summary>
    public bool WaitPast(long seen, int millisecondsTimeout)
    {
        lock (_lock)
        {
            while (_count == seen)
            {
                if (!Monitor.Wait(_lock, millisecondsTimeout))
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal void Raise()
    {
        lock (_lock)
        {
            _count++;
            Monitor.PulseAll(_lock);
        }
    }
}
