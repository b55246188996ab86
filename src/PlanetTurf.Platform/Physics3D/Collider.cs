using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.PhysicsCommon;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// A 3D shape in its object's transform (position, rotation, uniform scale), queried while enabled on an
/// active object. Rays meet it from outside only; a mesh only on the front of its triangles.
/// </summary>
public abstract class Collider : Component, IContactCollider
{
    private int _cachedTransformVersion = -1;
    private int _cachedShapeVersion = -1;
    private int _cachedBodyGeneration = -1;
    private int _shapeVersion;
    private Pose3D _pose;
    private Vector3 _worldMin;
    private Vector3 _worldMax;
    private Rigidbody? _body;
    private Transform? _transform;

    // HasShape as of the last refresh: it only moves with the shape version.
    private bool _hasShape;

    internal int Serial { get; set; } = -1;

    internal PhysicsWorld3D? Registry { get; private set; }

    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>The moving body (on this object or an ancestor) this collider belongs to, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            Refresh();
            return _body;
        }
    }

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return new Bounds(_worldMin, _worldMax);
        }
    }

    internal Vector3 WorldMin => _worldMin;

    internal Vector3 WorldMax => _worldMax;

    internal Pose3D Pose => _pose;

    internal Rigidbody? CachedBody => _body;

    int IContactCollider.Serial
    {
        get => Serial;
        set => Serial = value;
    }

    bool IContactCollider.TakesPartInContacts => IsVolume;

    Component? IContactCollider.ContactBody => _body;

    Vector3 IContactCollider.ContactMin => _worldMin;

    Vector3 IContactCollider.ContactMax => _worldMax;

    internal abstract bool HasShape { get; }

    /// <summary>Box and sphere volumes take part in trigger contacts; meshes only in queries.</summary>
    internal virtual bool IsVolume => false;

    /// <summary>The collider's own first hit along the ray, within maxDistance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsActiveAndEnabled || ray.Direction == Vector3.Zero || float.IsNaN(maxDistance))
        {
            return false;
        }

        Refresh();
        return RaycastWorld(ray.Origin, ray.Direction, MathF.Max(maxDistance, 0f), out hit);
    }

    internal bool RaycastWorld(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        if (!RaycastNear(origin, direction, maxDistance, out var local, out var distance))
        {
            hit = default;
            return false;
        }

        hit = WorldHit(in local, origin, direction, distance);
        return true;
    }

    /// <summary>
    /// The local hit and its world distance, without the world hit: a query over many colliders builds
    /// that once, for the nearest.
    /// </summary>
    // Kept out of the world's loop: inlined there it measured slower, the loop's registers spilling around it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal bool RaycastNear(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit local, out float distance)
    {
        if (!_hasShape || !RayBox(origin, direction, maxDistance, _worldMin, _worldMax))
        {
            local = default;
            distance = 0f;
            return false;
        }

        // Scaled by the cached inverse: one multiply per ray instead of a divide in each of three places.
        var lo = _pose.DirectionToLocal(origin - _pose.Position) * _pose.InverseScale;
        var ld = _pose.DirectionToLocal(direction);
        var maxT = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance * _pose.InverseScale;
        if (!RaycastLocal(lo, ld, maxT, out local))
        {
            distance = 0f;
            return false;
        }

        distance = local.Distance * _pose.Scale;
        return true;
    }

    /// <summary>The world hit for a local one found by <see cref="RaycastNear"/>.</summary>
    internal RaycastHit WorldHit(in RaycastHit local, Vector3 origin, Vector3 direction, float distance) => new()
    {
        Collider = this,
        Point = origin + (direction * distance),
        Normal = Vector3.Normalize(_pose.DirectionToWorld(local.Normal)),
        Distance = distance,
        BarycentricCoordinate = local.BarycentricCoordinate,
        TriangleIndex = local.TriangleIndex,
        TextureCoord = local.TextureCoord,
    };

    internal bool OverlapsSphereWorld(Vector3 center, float radius)
    {
        if (!_hasShape)
        {
            return false;
        }

        var closest = Vector3.Clamp(center, _worldMin, _worldMax);
        return Vector3.DistanceSquared(closest, center) <= radius * radius
            && OverlapsSphereLocal(_pose.ToLocal(center), radius / _pose.Scale);
    }

    /// <summary>Local ray with unit direction; fills Distance (local), Normal (local, any length) and the mesh fields.</summary>
    internal abstract bool RaycastLocal(Vector3 origin, Vector3 direction, float maxT, out RaycastHit hit);

    internal abstract bool OverlapsSphereLocal(Vector3 center, float radius);

    internal abstract void GetLocalBounds(out Vector3 min, out Vector3 max);

    /// <summary>Call from a shape setter so bounds and contacts follow the new shape.</summary>
    protected void ShapeChanged() => _shapeVersion++;

    /// <summary>Brings pose, bounds and body up to date; every query calls it, so the unchanged case is a few compares.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Refresh()
    {
        // Only a mesh has a shape that changes behind the collider's back; the sealed type spares a virtual call.
        if (this is MeshCollider mesh)
        {
            mesh.RefreshMesh();
        }

        var tv = (_transform ??= Transform).Version;
        if (tv != _cachedTransformVersion || _shapeVersion != _cachedShapeVersion || (Registry?.BodyGeneration ?? 0) != _cachedBodyGeneration)
        {
            RefreshStale(tv);
        }
    }

    private void RefreshStale(int tv)
    {
        var generation = Registry?.BodyGeneration ?? 0;
        if (generation != _cachedBodyGeneration || tv != _cachedTransformVersion)
        {
            _cachedBodyGeneration = generation;
            _body = SceneObject.GetComponentInParent<Rigidbody>();
        }

        if (tv == _cachedTransformVersion && _shapeVersion == _cachedShapeVersion)
        {
            return;
        }

        _cachedTransformVersion = tv;
        _cachedShapeVersion = _shapeVersion;
        _hasShape = HasShape;
        _pose = Pose3D.From(Transform);
        GetLocalBounds(out var lmin, out var lmax);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lmin.X : lmax.X, (i & 2) == 0 ? lmin.Y : lmax.Y, (i & 4) == 0 ? lmin.Z : lmax.Z);
            var w = _pose.ToWorld(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        // A hair wider, so a ray along a face of the bounds still passes the slab test.
        var pad = new Vector3(1e-5f * MathF.Max(1f, MathF.Max(Vector3.Abs(min).Length(), Vector3.Abs(max).Length())));
        _worldMin = min - pad;
        _worldMax = max + pad;
    }

    /// <summary>Slab test of a ray against a box, touching included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RayBox(Vector3 o, Vector3 d, float maxT, Vector3 min, Vector3 max)
    {
        var inv = SafeInverse(d);
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        var exit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return enter <= exit;
    }

    /// <summary>1 / d with zero components replaced by a huge finite value, so slab tests never see 0 x infinity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 SafeInverse(Vector3 d)
    {
        // All three lanes at once: one vector divide per ray instead of three divides and branches.
        var v = d.AsVector128();
        var usable = Vector128.GreaterThan(Vector128.Abs(v), Vector128.Create(1e-30f));
        var huge = Vector128.ConditionalSelect(Vector128.LessThan(v, Vector128<float>.Zero), Vector128.Create(-1e30f), Vector128.Create(1e30f));
        return Vector128.ConditionalSelect(usable, Vector128<float>.One / v, huge).AsVector3();
    }

    protected override void OnEnable()
    {
        Registry = World.Service<PhysicsWorld3D>();
        Registry.Register(this);
        _cachedTransformVersion = -1;
        Refresh();
    }

    protected override void OnDisable() => Registry?.Unregister(this);
}
