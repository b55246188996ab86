namespace PlanetTurf.Territory;

/// <summary>
/// Raised inside the construction of a capture when a step finds no qualifying point; the capture
/// catches it, logs the message and ends the trail without changing any territory. Not an
/// <see cref="InvalidOperationException"/>: broad catches elsewhere must not take it for a fault, and the
/// capture must not take a fault for it.
/// </summary>
public sealed class CaptureCancelledException : Exception
{
    public CaptureCancelledException(string message)
        : base(message)
    {
    }
}
