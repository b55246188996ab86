/*
 * Holds the 2D colliders of a world, answers queries on them and reports trigger contacts. Each
 * query walks the tracked colliders in order, drops those outside the layer mask, refreshes the
 * rest and then runs the shape test, with circles and rays checking the world box first. Step
 * refreshes all colliders and then lets the tracker update its pairs; the tracker calls back into
 * Contacts to decide whether two colliders overlap and to deliver enter and exit. Rigidbody2D
 * reports its own coming and going through BodiesChanged.
 */
using System.Numerics;
using PlanetTurf.Platform.PhysicsCommon;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>
/// The 2D colliders of one world: point, circle and ray queries, and once per step the trigger
/// contacts between bodies' colliders and the rest, delivered in collider creation order.
/// </summary>
public sealed class PhysicsWorld2D : IWorldSystem
{
    public const int StepOrder = 100;

    /// <summary>
    /// Nearest first, with equal distances settled by the collider's Serial so that the result does
    /// not depend on the sort, which is not stable. Both hits must carry a collider.
    /// </summary>
    private static readonly Comparison<RaycastHit2D> s_byDistance = static (a, b) =>
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.Serial.CompareTo(b.Collider!.Serial);
    };

    private readonly Contacts _tracker = new();

    public int Order => StepOrder;

    public int ColliderCount => _tracker.Count;

    /// <summary>Pairs touching as of the last step (for diagnostics and tests).</summary>
    public int ContactCount => _tracker.ContactCount;

    /// <summary>
    /// Goes up each time a Rigidbody2D awakes or is destroyed, so a number remembered earlier that
    /// no longer matches means the set of bodies has changed.
    /// </summary>
    internal int BodyGeneration { get; private set; }

    internal void BodiesChanged() => BodyGeneration++;

    internal void Register(Collider2D collider) => _tracker.Register(collider);

    internal void Unregister(Collider2D collider) => _tracker.Unregister(collider);

    public void Step(World world)
    {
        // All colliders are refreshed before any pair is compared, because the overlap test reads
        // world boxes and shapes without refreshing them itself.
        for (var i = 0; i < _tracker.Count; i++)
        {
            _tracker[i].Refresh();
        }

        _tracker.Update();
    }

    private static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        // The collider with fewer segments is the one looped over, and the other answers each
        // test. A 4-edge box against a 2000-edge ring takes at most 4 segment queries rather than
        // 2000.
        var (small, large) = a.SegmentCount <= b.SegmentCount ? (a, b) : (b, a);

        // Touching when the boundaries cross or one lies inside the other. A body mostly stands inside an
        // area (a player in its own land): one point test answers that before any segment test.
        if (large.ContainsWorld(small.AnyWorldPoint()))
        {
            return true;
        }

        for (var i = 0; i < small.SegmentCount; i++)
        {
            small.GetSegmentWorld(i, out var p, out var q);
            if (large.IntersectsSegmentWorld(p, q))
            {
                return true;
            }
        }

        // Catches the case where the larger-count shape lies wholly inside the other: no
        // boundaries cross and the first point test fails, yet they overlap.
        return small.ContainsWorld(large.AnyWorldPoint());
    }

    /// <summary>
    /// Returns the first match in tracker order, not the nearest or topmost. Refreshing here means
    /// the answer does not rest on the state left by the last step.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.Everything)
    {
        for (var i = 0; i < _tracker.Count; i++)
        {
            var c = _tracker[i];
            if (InMask(c, layerMask))
            {
                c.Refresh();
                if (c.ContainsWorld(point))
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>Fills results (cleared first) with every collider whose area holds the point; returns the count.</summary>
    public int OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < _tracker.Count; i++)
        {
            var c = _tracker[i];
            if (InMask(c, layerMask))
            {
                c.Refresh();
                if (c.ContainsWorld(point))
                {
                    results.Add(c);
                }
            }
        }

        return results.Count;
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Layers.Everything)
    {
        for (var i = 0; i < _tracker.Count; i++)
        {
            var c = _tracker[i];
            if (InMask(c, layerMask) && CircleHits(c, center, radius))
            {
                return c;
            }
        }

        return null;
    }

    public int OverlapCircleAll(Vector2 center, float radius, int layerMask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < _tracker.Count; i++)
        {
            var c = _tracker[i];
            if (InMask(c, layerMask) && CircleHits(c, center, radius))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>
    /// The world box check comes first as the cheap one. The exact test runs in the collider's
    /// local space, so the radius is divided by the scale: radius 3 at scale 2 becomes 1.5. This
    /// holds only because the pose scales evenly in both directions.
    /// </summary>
    private static bool CircleHits(Collider2D c, Vector2 center, float radius)
    {
        c.Refresh();
        var r = new Vector2(radius);
        return c.HasShape && c.InWorldBox(center - r, center + r) && c.OverlapsCircleLocal(c.Pose.ToLocal(center), radius / c.Pose.Scale);
    }

    /// <summary>Nearest collider met by the ray; an empty hit when none.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        RaycastHit2D best = default;
        if (!PrepareRay(ref direction, ref distance))
        {
            return best;
        }

        for (var i = 0; i < _tracker.Count; i++)
        {
            // The first hit is taken as it is, since the comparison needs a collider on both
            // sides. Later hits replace it only when they sort before it.
            if (RayHits(_tracker[i], origin, direction, distance, layerMask, out var hit)
                && (best.Collider is null || s_byDistance(hit, best) < 0))
            {
                best = hit;
            }
        }

        return best;
    }

    /// <summary>Fills results (cleared first) with one hit per collider met, nearest first; returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(ref direction, ref distance))
        {
            return 0;
        }

        for (var i = 0; i < _tracker.Count; i++)
        {
            if (RayHits(_tracker[i], origin, direction, distance, layerMask, out var hit))
            {
                results.Add(hit);
            }
        }

        // Colliders were visited in tracker order, so the hits need sorting by distance here.
        results.Sort(s_byDistance);
        return results.Count;
    }

    /// <summary>
    /// Makes the direction a unit vector so that ray parameters are world distances: (3, 4) becomes
    /// (0.6, 0.8). The negated comparison also rejects a NaN length. A negative distance becomes 0,
    /// and infinity is allowed.
    /// </summary>
    private static bool PrepareRay(ref Vector2 direction, ref float distance)
    {
        var len = direction.Length();
        if (!(len > 0f) || float.IsNaN(distance))
        {
            return false;
        }

        direction /= len;
        distance = MathF.Max(distance, 0f);
        return true;
    }

    /// <summary>
    /// Tests run from cheap to costly: layer, then shape and world box, then the exact boundary.
    /// The box can be read only after Refresh. The direction must already have been through
    /// PrepareRay.
    /// </summary>
    private static bool RayHits(Collider2D c, Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        if (!InMask(c, layerMask))
        {
            return false;
        }

        c.Refresh();
        return c.HasShape
            && Geometry2D.RayAabb(origin, direction, distance, c.WorldMin, c.WorldMax, out _, out _, out _, out _)
            && c.RaycastWorld(origin, direction, distance, out hit);
    }

    /// <summary>
    /// Each layer is one bit: layer 3 is bit value 8, so a mask of 9 accepts layers 0 and 3.
    /// </summary>
    private static bool InMask(Collider2D c, int layerMask) => ((1 << c.Layer) & layerMask) != 0;

    /// <summary>
    /// Supplies the 2D parts of the shared tracker: the overlap test, which components listen, and
    /// how they are told.
    /// </summary>
    private sealed class Contacts : ContactTracker<Collider2D>
    {
        /// <summary>
        /// Compares world boxes first, so that distant pairs never reach the segment tests.
        /// </summary>
        protected override bool Overlaps(Collider2D a, Collider2D b) => a.InWorldBox(b.WorldMin, b.WorldMax) && ShapesOverlap(a, b);

        protected override bool IsReceiver(Component component) => component is ITriggerReceiver2D;

        protected override void Notify(Component receiver, Collider2D other, bool enter)
        {
            // Needs a component that passes IsReceiver; the cast throws for any other.
            var r = (ITriggerReceiver2D)receiver;
            if (enter)
            {
                r.OnTriggerEnter2D(other);
            }
            else
            {
                r.OnTriggerExit2D(other);
            }
        }
    }
}
