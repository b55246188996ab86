namespace PlanetTurf.Match;

/// <summary>
/// The tuning record. Holds the values the territory engine reads so far; the tuning-record issue
/// adds the remaining fields in their declared order.
/// </summary>
public sealed class Constants
{
    /// <summary>Minimum 3D distance between two trail points handed to the 2D mirror.</summary>
    public float DistancePoint = 0.25f;

    /// <summary>Enables diagnostic logs (the territory engine's cancellations among them).</summary>
    public bool Debug;
}
