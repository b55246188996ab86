/*
 * Keeps one world's 3D colliders in a contact tracker and answers queries by walking it. Each
 * query skips colliders outside the layer mask, refreshes the rest and only then tests them, so it
 * does not rely on Step having run first. Step refreshes every collider before the tracker updates
 * its contacts, and the nested Contacts class supplies the pair test and passes enters and exits
 * to the receivers.
 */
using System.Numerics;
using PlanetTurf.Platform.PhysicsCommon;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// The 3D colliders of one world: ray and sphere queries, and once per step (after 2D) the trigger
/// contacts between moving bodies' box and sphere volumes and other volumes, in collider creation order.
/// </summary>
public sealed class PhysicsWorld3D : IWorldSystem
{
    public const int StepOrder = 200;

    /// <summary>
    /// Equal distances fall back to the lower Serial. List.Sort is not stable, so without this two
    /// hits at distance 5 could come out in either order.
    /// </summary>
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) =>
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.Serial.CompareTo(b.Collider!.Serial);
    };

    private readonly Contacts _tracker = new();

    public int Order => StepOrder;

    public int ColliderCount => _tracker.Count;

    public int ContactCount => _tracker.ContactCount;

    /// <summary>
    /// Goes up by one when a Rigidbody awakes or is destroyed, so comparing it with a remembered
    /// value tells whether the set of bodies may have changed.
    /// </summary>
    internal int BodyGeneration { get; private set; }

    internal void BodiesChanged() => BodyGeneration++;

    internal void Register(Collider collider) => _tracker.Register(collider);

    internal void Unregister(Collider collider) => _tracker.Unregister(collider);

    public void Step(World world)
    {
        // All colliders are refreshed before any pair is tested, since a pair test reads both
        // sides' world bounds and would otherwise mix new and old ones.
        for (var i = 0; i < _tracker.Count; i++)
        {
            _tracker[i].Refresh();
        }

        _tracker.Update();
    }

    /// <summary>
    /// Boxes overlap only when their ranges meet on all three axes. Equality counts, so X ranges
    /// 0..1 and 1..2 touch and pass on to the exact test.
    /// </summary>
    private static bool BoxesOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    /// <summary>Nearest hit along the ray within maxDistance; the empty hit when nothing is met.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        if (!ValidRay(ray, ref maxDistance))
        {
            return false;
        }

        // Only the nearest collider's hit is turned into a world hit, once, at the end.
        Collider? best = null;
        RaycastHit bestLocal = default;
        // Starts at the caller's limit and shrinks with each accepted hit, so later colliders are
        // asked only about the stretch of ray still in play.
        var bestDistance = maxDistance;
        for (var i = 0; i < _tracker.Count; i++)
        {
            var c = _tracker[i];
            if (!InMask(c, layerMask))
            {
                continue;
            }

            c.Refresh();
            // The first hit is taken even at exactly maxDistance. After that a hit must be nearer,
            // or equally near with a lower Serial, so at distance 5 Serial 2 replaces Serial 7
            // whatever the list order.
            if (c.RaycastNear(ray.Origin, ray.Direction, bestDistance, out var local, out var distance)
                && (best is null || distance < bestDistance || (distance == bestDistance && c.Serial < best.Serial)))
            {
                best = c;
                bestLocal = local;
                bestDistance = distance;
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = best.WorldHit(in bestLocal, ray.Origin, ray.Direction, bestDistance);
        return true;
    }

    /// <summary>Fills results (cleared first) with one hit per collider met, nearest first; returns the count.</summary>
    public int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!ValidRay(ray, ref maxDistance))
        {
            return 0;
        }

        for (var i = 0; i < _tracker.Count; i++)
        {
            var c = _tracker[i];
            if (!InMask(c, layerMask))
            {
                continue;
            }

            c.Refresh();
            // The limit stays at maxDistance here, as farther colliders must be kept too; order
            // comes from the sort afterwards.
            if (c.RaycastNear(ray.Origin, ray.Direction, maxDistance, out var local, out var distance))
            {
                results.Add(c.WorldHit(in local, ray.Origin, ray.Direction, distance));
            }
        }

        results.Sort(s_byDistance);
        return results.Count;
    }

    /// <summary>Fills results (cleared first) with every collider that touches or lies in the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < _tracker.Count; i++)
        {
            var c = _tracker[i];
            if (!InMask(c, layerMask))
            {
                continue;
            }

            c.Refresh();
            if (c.OverlapsSphereWorld(center, radius))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>Whether any collider of the layers touches or lies in the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.Everything)
    {
        for (var i = 0; i < _tracker.Count; i++)
        {
            var c = _tracker[i];
            if (InMask(c, layerMask))
            {
                c.Refresh();
                if (c.OverlapsSphereWorld(center, radius))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Rejects a zero direction, which Ray also stores for input it cannot normalise, and a NaN
    /// limit, which MathF.Max would let through. A negative limit becomes 0, so -3 leaves only hits
    /// at the origin itself.
    /// </summary>
    private static bool ValidRay(Ray ray, ref float maxDistance)
    {
        if (ray.Direction == Vector3.Zero || float.IsNaN(maxDistance))
        {
            return false;
        }

        maxDistance = MathF.Max(maxDistance, 0f);
        return true;
    }

    /// <summary>
    /// Layer n is bit n of the mask: layer 3 gives 8, which passes mask 12 (8 + 4) but not mask 4.
    /// </summary>
    private static bool InMask(Collider c, int layerMask) => ((1 << c.Layer) & layerMask) != 0;

    private sealed class Contacts : ContactTracker<Collider>
    {
        /// <summary>
        /// The cheap bounds test runs first, so the exact shape test is paid for only by pairs
        /// whose world boxes meet.
        /// </summary>
        protected override bool Overlaps(Collider a, Collider b) =>
            BoxesOverlap(a.WorldMin, a.WorldMax, b.WorldMin, b.WorldMax) && VolumeOverlap.Test(a, b);

        protected override bool IsReceiver(Component component) => component is ITriggerReceiver3D or ITriggerExitReceiver3D;

        /// <summary>
        /// IsReceiver admits a component with just one of the two interfaces, so the needed one is
        /// checked again here; an exit-only receiver gets nothing on enter.
        /// </summary>
        protected override void Notify(Component receiver, Collider other, bool enter)
        {
            if (enter && receiver is ITriggerReceiver3D r)
            {
                r.OnTriggerEnter(other);
            }
            else if (!enter && receiver is ITriggerExitReceiver3D x)
            {
                x.OnTriggerExit(other);
            }
        }
    }
}
