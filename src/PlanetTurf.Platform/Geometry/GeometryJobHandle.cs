namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// A request to a geometry service. Cancelling it guarantees its callback never runs, even when the
/// worker has already finished; the late result is dropped.
/// </summary>
public sealed class GeometryJobHandle
{
    private const int Pending = 0;
    private const int Cancelled = 1;
    private const int Delivered = 2;

    private int _state;

    public bool IsCancelled => Volatile.Read(ref _state) == Cancelled;

    /// <summary>The callback has run.</summary>
    public bool IsDelivered => Volatile.Read(ref _state) == Delivered;

    /// <summary>Drops the request; no effect once its callback has run.</summary>
    public void Cancel()
    {
        Interlocked.CompareExchange(ref _state, Cancelled, Pending);
    }

    internal bool TryDeliver()
    {
        return Interlocked.CompareExchange(ref _state, Delivered, Pending) == Pending;
    }
}
