using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.PhysicsCommon;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>
/// A 2D shape in its object's transform (x, y, rotation about z, uniform scale). It takes part in
/// queries and contacts while enabled on an active object; its layer and tag are the object's.
/// </summary>
public abstract class Collider2D : Component, IContactCollider
{
    private int _shapeVersion;
    private int _cachedTransformVersion = -1;
    private int _cachedShapeVersion = -1;
    private int _cachedBodyGeneration = -1;
    private Pose2D _pose;
    private Vector2 _worldMin;
    private Vector2 _worldMax;
    private Rigidbody2D? _body;

    /// <summary>Stable creation rank within the physics world; orders results and notifications.</summary>
    internal int Serial { get; set; } = -1;

    internal PhysicsWorld2D? Registry { get; private set; }

    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>The moving body this collider belongs to (on its object or an ancestor), if any.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            Refresh();
            return _body;
        }
    }

    /// <summary>World bounds on the map plane (z = 0).</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return new Bounds(new Vector3(_worldMin, 0f), new Vector3(_worldMax, 0f));
        }
    }

    internal Vector2 WorldMin => _worldMin;

    internal Vector2 WorldMax => _worldMax;

    internal Pose2D Pose => _pose;

    /// <summary>The body as of the last refresh, for the contact pass that refreshed every collider first.</summary>
    internal Rigidbody2D? CachedBody => _body;

    int IContactCollider.Serial
    {
        get => Serial;
        set => Serial = value;
    }

    bool IContactCollider.TakesPartInContacts => HasShape;

    Component? IContactCollider.ContactBody => _body;

    Vector3 IContactCollider.ContactMin => new(_worldMin, 0f);

    Vector3 IContactCollider.ContactMax => new(_worldMax, 0f);

    internal abstract bool HasShape { get; }

    internal abstract bool HasArea { get; }

    internal abstract int SegmentCount { get; }

    internal abstract Vector2 LocalMin { get; }

    internal abstract Vector2 LocalMax { get; }

    /// <summary>Whether the point lies inside the collider's area (edges have none).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        Refresh();
        return HasArea && InWorldBox(point, point) && ContainsLocal(_pose.ToLocal(point));
    }

    /// <summary>Whether the collider's area or line meets the circle.</summary>
    public bool OverlapCircle(Vector2 center, float radius)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        Refresh();
        var r = new Vector2(radius);
        return HasShape && InWorldBox(center - r, center + r) && OverlapsCircleLocal(_pose.ToLocal(center), radius / _pose.Scale);
    }

    internal abstract bool ContainsLocal(Vector2 p);

    internal abstract bool OverlapsCircleLocal(Vector2 c, float r);

    internal abstract bool IntersectsSegmentLocal(Vector2 a, Vector2 b);

    internal abstract void GetSegmentLocal(int i, out Vector2 a, out Vector2 b);

    internal abstract Vector2 AnyLocalPoint();

    /// <summary>Nearest boundary crossing along a local ray with unit direction (no inside test).</summary>
    internal abstract bool RaycastBoundaryLocal(Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal);

    internal bool InWorldBox(Vector2 min, Vector2 max) => Geometry2D.AabbOverlap(min, max, _worldMin, _worldMax);

    internal bool ContainsWorld(Vector2 p) => HasArea && InWorldBox(p, p) && ContainsLocal(_pose.ToLocal(p));

    internal bool IntersectsSegmentWorld(Vector2 a, Vector2 b) =>
        InWorldBox(Vector2.Min(a, b), Vector2.Max(a, b)) && IntersectsSegmentLocal(_pose.ToLocal(a), _pose.ToLocal(b));

    internal void GetSegmentWorld(int i, out Vector2 a, out Vector2 b)
    {
        GetSegmentLocal(i, out var la, out var lb);
        a = _pose.ToWorld(la);
        b = _pose.ToWorld(lb);
    }

    internal Vector2 AnyWorldPoint() => _pose.ToWorld(AnyLocalPoint());

    /// <summary>First hit along a world ray; an origin inside the area is a hit at distance 0.</summary>
    internal bool RaycastWorld(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit)
    {
        hit = default;
        if (!HasShape)
        {
            return false;
        }

        if (ContainsWorld(origin))
        {
            hit = new RaycastHit2D(this, origin, -direction, 0f);
            return true;
        }

        var lo = _pose.ToLocal(origin);
        var ld = _pose.DirectionToLocal(direction);
        var maxT = float.IsPositiveInfinity(distance) ? float.MaxValue : distance / _pose.Scale;
        if (!RaycastBoundaryLocal(lo, ld, maxT, out var t, out var n))
        {
            return false;
        }

        var worldT = t * _pose.Scale;
        hit = new RaycastHit2D(this, origin + (direction * worldT), _pose.DirectionToWorld(n), worldT);
        return true;
    }

    /// <summary>Call from a shape setter: contacts and bounds are recomputed from the new shape.</summary>
    protected void ShapeChanged() => _shapeVersion++;

    /// <summary>Brings the cached pose, bounds and body up to date with the transform and shape.</summary>
    internal void Refresh()
    {
        var tv = Transform.Version;
        var generation = Registry?.BodyGeneration ?? 0;
        if (generation != _cachedBodyGeneration || tv != _cachedTransformVersion)
        {
            _cachedBodyGeneration = generation;
            _body = SceneObject.GetComponentInParent<Rigidbody2D>();
        }

        if (tv == _cachedTransformVersion && _shapeVersion == _cachedShapeVersion)
        {
            return;
        }

        _cachedTransformVersion = tv;
        _cachedShapeVersion = _shapeVersion;
        _pose = Pose2D.From(Transform);
        if (!HasShape)
        {
            _worldMin = _worldMax = _pose.Position;
            return;
        }

        var lmin = LocalMin;
        var lmax = LocalMax;
        var c0 = _pose.ToWorld(lmin);
        var c1 = _pose.ToWorld(new Vector2(lmax.X, lmin.Y));
        var c2 = _pose.ToWorld(lmax);
        var c3 = _pose.ToWorld(new Vector2(lmin.X, lmax.Y));
        _worldMin = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
        _worldMax = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
    }

    protected override void OnEnable()
    {
        Registry = World.Service<PhysicsWorld2D>();
        Registry.Register(this);
        _cachedTransformVersion = -1;
        Refresh();
    }

    protected override void OnDisable() => Registry?.Unregister(this);
}
