namespace PlanetTurf.Platform.Steering;

/// <summary>Which context map a behaviour writes: what to approach or what to keep away from.</summary>
public enum SteeringRole
{
    Interest,
    Danger,
}
