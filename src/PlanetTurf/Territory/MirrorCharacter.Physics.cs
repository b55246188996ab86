/*
 * Ties the mirror to the 2D physics engine, both for contact with territories and for the collider
 * that follows its trail. The trigger callbacks pass contacts with territories that are not
 * destroyed to the contact handlers. For a trail, AddTrailCollider takes a collider from
 * TerritoryHost, ApplyTrailPoints copies trailPoints2D into it, and ReleaseTrailColliders disables
 * the collected ones and drops the reference. Until AddTrailCollider has set edgeCollider,
 * ApplyTrailPoints does nothing.
 */
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Runtime;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class MirrorCharacter : ITriggerReceiver2D
{
    /// <summary>Edge colliders are primed to this many points so that recording rarely grows them.</summary>
    private const int EdgeCapacity = 256;

    /// <summary>
    /// Two equal points give a new edge zero length until real trail points replace them.
    /// </summary>
    private static readonly Vector2[] s_placeholder = [new(-1f, -1f), new(-1f, -1f)];
    /// <summary>
    /// Scratch array per thread, shared by the characters running on it. Its length is what
    /// matters, so nothing should write into it. A ThreadStatic field starts as null on each
    /// thread, hence the creation on demand.
    /// </summary>
    [ThreadStatic]
    private static Vector2[]? t_primer;

    private readonly List<Collider2D> _overlaps = [];
    private readonly List<TrailCollider> _trailColliders = [];
    private BoxCollider2D? _collider;
    /// <summary>
    /// Starts at 0, so the first AddTrailCollider primes its collider.
    /// </summary>
    private int _edgeCapacity;

    public EdgeCollider2D? edgeCollider;

    /// <summary>
    /// Hands out the live list, which ReleaseTrailColliders empties; copy it to keep the entries.
    /// </summary>
    public List<TrailCollider> TrailColliders => _trailColliders;

    /// <summary>Half the size of the mirror's body, for the probes around the player after a cut.</summary>
    public Vector2 BodyHalfExtents => (_collider?.Size ?? Vector2.One) * 0.5f;

    protected override void Awake() => TakeBodyCollider();

    protected override void OnDestroy() => RemoveTrailColliders();

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(FlatZone.ZoneTag) && other.SceneObject.GetComponent<FlatZone>() is { } zone && !zone.Destroyed)
        {
            OnZoneContactEnter(zone);
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        // Territories replaced by a capture report their exit when they go; they are no longer ours.
        if (other.CompareTag(FlatZone.ZoneTag) && other.SceneObject.GetComponent<FlatZone>() is { } zone && !zone.Destroyed && _zones.Contains(zone))
        {
            OnZoneContactExit(zone);
        }
    }

    partial void TakeBodyCollider() => _collider = SceneObject.GetComponent<BoxCollider2D>();

    partial void AddTrailCollider()
    {
        var trail = TerritoryHost.GetTrailCollider();
        edgeCollider = trail.Collider;
        edgeCollider.Enabled = true;
        trail.Owner = Owner;
        trailPoints2D.Clear();
        // The long array goes in first to reserve storage; the placeholder then cuts the edge back
        // to two points.
        if (_edgeCapacity < EdgeCapacity)
        {
            edgeCollider.SetPoints(t_primer ??= new Vector2[EdgeCapacity]);
        }

        _edgeCapacity = EdgeCapacity;
        edgeCollider.SetPoints(s_placeholder);
        _trailColliders.Add(trail);
    }

    partial void ApplyTrailPoints()
    {
        if (edgeCollider is null)
        {
            return;
        }

        // With a capacity of 256, the 257th point primes 512 points, which the real trail
        // overwrites straight after.
        if (trailPoints2D.Count > _edgeCapacity)
        {
            // Grow the collider's storage by doubling, as a list would.
            _edgeCapacity *= 2;
            if (t_primer is null || t_primer.Length < _edgeCapacity)
            {
                t_primer = new Vector2[_edgeCapacity];
            }

            edgeCollider.SetPoints(new ReadOnlySpan<Vector2>(t_primer, 0, _edgeCapacity));
        }

        edgeCollider.SetPoints(trailPoints2D);
    }

    partial void ReleaseTrailColliders()
    {
        foreach (var trail in _trailColliders)
        {
            trail.Disable();
        }

        _trailColliders.Clear();

        // The released edge goes back to the pool; a later trail point must not draw into it.
        edgeCollider = null;
    }

    /// <summary>
    /// Empties and switches off the current edge but keeps it in edgeCollider and _trailColliders,
    /// so a later release still covers it.
    /// </summary>
    private void ClearCurrentEdgeCollider()
    {
        if (edgeCollider is null)
        {
            return;
        }

        edgeCollider.SetPoints(ReadOnlySpan<Vector2>.Empty);
        edgeCollider.Enabled = false;
    }

    /// <summary>
    /// Returns the first match in the order of the physics query, or null. A match needs an equal
    /// OwnerId and membership in _zones; a missing owner on either side rules it out.
    /// </summary>
    private FlatZone? FindOwnZoneOverlapping(Vector2 position, float radius)
    {
        // The list is reused between calls, so old hits must go first.
        _overlaps.Clear();
        Physics2D.OverlapCircleAll(position, radius, Layers.GetMask(FlatZone.ZoneLayerName), _overlaps);
        foreach (var collider in _overlaps)
        {
            if (!collider.CompareTag(FlatZone.ZoneTag) || collider.SceneObject.GetComponent<FlatZone>() is not { } zone)
            {
                continue;
            }

            if (!zone.Destroyed && zone.Owner is not null && Owner is not null && zone.Owner.OwnerId == Owner.OwnerId && _zones.Contains(zone))
            {
                return zone;
            }
        }

        return null;
    }
}
