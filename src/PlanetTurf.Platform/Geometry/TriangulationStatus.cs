namespace PlanetTurf.Platform.Geometry;

/// <summary>Outcome of a triangulation. Anything but <see cref="Success"/> comes with an empty mesh and a message.</summary>
public enum TriangulationStatus
{
    Success = 0,

    /// <summary>The outer contour has fewer than three distinct vertices.</summary>
    TooFewPoints = 1,

    /// <summary>All distinct input points lie on one line.</summary>
    Collinear = 2,

    /// <summary>Two constraint edges cross each other (a self-crossing ring, or rings that cross).</summary>
    SelfIntersection = 3,

    /// <summary>A coordinate is NaN or infinite.</summary>
    InvalidCoordinate = 4,

    /// <summary>A consistency check failed; the message says which. Should never happen.</summary>
    InternalError = 5,
}
