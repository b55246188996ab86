using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

/// <summary>
/// The trigger box of one stretch of a trail ribbon: an oriented box (centre, rotation, half extents)
/// in world space, found by <see cref="TrailContactSystem"/> when a character's volume meets it.
/// </summary>
public sealed class TrailShapeCollider : Component
{
    private Vector3 _center;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _halfExtents;

    // the contact system files the box by place: a change moves it there before the next query
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Contacts?.MarkMoved(this);
        }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set => _rotation = value;
    }

    public Vector3 HalfExtents
    {
        get => _halfExtents;
        set
        {
            _halfExtents = value;
            Contacts?.MarkMoved(this);
        }
    }

    /// <summary>The system the box is registered with, while enabled.</summary>
    internal TrailContactSystem? Contacts { get; set; }

    /// <summary>Order of registration: queries answer in it, as a plain list of boxes would.</summary>
    internal long Sequence { get; set; }

    // grid bookkeeping of TrailContactSystem
    internal bool Moved { get; set; }

    internal (int X0, int Y0, int Z0, int X1, int Y1, int Z1) Cells { get; set; }

    internal int QueryStamp { get; set; }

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
