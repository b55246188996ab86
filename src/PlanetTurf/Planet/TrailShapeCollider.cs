using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

/// <summary>
/// The trigger box of one stretch of a trail ribbon: an oriented box (centre, rotation, half extents)
/// in world space, found by <see cref="TrailContactSystem"/> when a character's volume meets it.
/// </summary>
public sealed class TrailShapeCollider : Component
{
    public Vector3 Center;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 HalfExtents;

    /// <summary>False until the stretch is complete, and while the ribbon burns.</summary>
    public bool BoxEnabled;

    public Trail3D? Trail;

    public int Layer => SceneObject.Layer;

    protected override void OnEnable() => World.Service<TrailContactSystem>().Add(this);

    protected override void OnDisable() => World.Service<TrailContactSystem>().Remove(this);

    /// <summary>Whether a sphere meets the box.</summary>
    public bool Overlaps(Vector3 centre, float radius)
    {
        if (!BoxEnabled)
        {
            return false;
        }

        var local = Vector3.Transform(centre - Center, Quaternion.Conjugate(Rotation));
        var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        return Vector3.DistanceSquared(local, clamped) <= radius * radius;
    }
}
