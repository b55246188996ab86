namespace PlanetTurf.Platform.Steering;

/// <summary>Which of the agent's local axes are the plane's normal and its heading.</summary>
public enum SteeringAxes
{
    /// <summary>A flat 2D agent in the xy plane: normal = local forward (+z), heading = local up (+y).</summary>
    MapPlane,

    /// <summary>An agent on a surface: normal = local up, heading = local forward.</summary>
    Tangent,
}
