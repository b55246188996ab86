namespace PlanetTurf.Territory;

/// <summary>
/// Raised inside the construction of a capture when a step finds no qualifying point; the capture
/// catches it, logs the message and ends the trail without changing any territory.
/// </summary>
public sealed class CaptureCancelledException : InvalidOperationException
{
    public CaptureCancelledException(string message)
        : base(message)
    {
    }
}
