using System.Numerics;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>
/// The 2D colliders of one world: point, circle and ray queries, and once per step the trigger
/// contacts between bodies' colliders and the rest, delivered in collider creation order.
/// </summary>
public sealed class PhysicsWorld2D : IWorldSystem
{
    public const int StepOrder = 100;

    private static readonly Comparison<RaycastHit2D> s_byDistance = static (a, b) =>
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.Serial.CompareTo(b.Collider!.Serial);
    };

    private static readonly Comparison<PairCandidate> s_byKey = static (a, b) => a.Key.CompareTo(b.Key);

    private readonly List<Collider2D> _colliders = [];
    private readonly List<PairCandidate> _candidates = [];
    private List<Contact2D> _contacts = [];
    private List<Contact2D> _nextContacts = [];
    private readonly List<Contact2D> _pendingExits = [];
    private readonly List<(Contact2D Contact, bool Enter)> _events = [];
    private readonly List<Contact2D> _started = [];
    private readonly List<ITriggerReceiver2D> _receivers = [];
    private int _nextSerial;

    public int Order => StepOrder;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching as of the last step (for diagnostics and tests).</summary>
    public int ContactCount => _contacts.Count;

    internal int BodyGeneration { get; private set; }

    internal void BodiesChanged() => BodyGeneration++;

    internal void Register(Collider2D collider)
    {
        if (collider.Serial < 0)
        {
            collider.Serial = _nextSerial++;
        }

        var i = IndexOf(collider.Serial);
        if (i < 0)
        {
            _colliders.Insert(~i, collider);
        }
    }

    internal void Unregister(Collider2D collider)
    {
        var i = IndexOf(collider.Serial);
        if (i < 0)
        {
            return;
        }

        _colliders.RemoveAt(i);
        for (var k = _contacts.Count - 1; k >= 0; k--)
        {
            var c = _contacts[k];
            if (c.Lo != (object)collider && c.Hi != (object)collider)
            {
                continue;
            }

            _contacts.RemoveAt(k);
            c.Removed = true;
            if (c.EnterDelivered)
            {
                _pendingExits.Add(c);
            }
        }
    }

    private int IndexOf(int serial)
    {
        int lo = 0, hi = _colliders.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var s = _colliders[mid].Serial;
            if (s == serial)
            {
                return mid;
            }

            if (s < serial)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return ~lo;
    }

    public void Step(World world)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Refresh();
        }

        FindTouchingPairs();
        MergeContacts();
        Deliver();
    }

    private void FindTouchingPairs()
    {
        _candidates.Clear();
        var count = _colliders.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _colliders[i];
            var body = a.CachedBody;
            if (body is null || !a.HasShape)
            {
                continue;
            }

            for (var j = 0; j < count; j++)
            {
                var b = _colliders[j];
                if (j == i || !b.HasShape || !(a.IsTrigger || b.IsTrigger))
                {
                    continue;
                }

                var otherBody = b.CachedBody;

                // Colliders of one body never touch; a pair of two bodies is found from the lower one.
                if (otherBody == (object)body || (otherBody is not null && j < i))
                {
                    continue;
                }

                if (a.InWorldBox(b.WorldMin, b.WorldMax) && ShapesOverlap(a, b))
                {
                    _candidates.Add(new PairCandidate(Contact2D.MakeKey(a, b), a, b));
                }
            }
        }

        _candidates.Sort(s_byKey);
    }

    private static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        var (small, large) = a.SegmentCount <= b.SegmentCount ? (a, b) : (b, a);
        for (var i = 0; i < small.SegmentCount; i++)
        {
            small.GetSegmentWorld(i, out var p, out var q);
            if (large.IntersectsSegmentWorld(p, q))
            {
                return true;
            }
        }

        // No boundaries cross: touching only when one lies wholly inside the other's area.
        return large.ContainsWorld(small.AnyWorldPoint()) || small.ContainsWorld(large.AnyWorldPoint());
    }

    private void MergeContacts()
    {
        _events.Clear();
        foreach (var c in _pendingExits)
        {
            _events.Add((c, false));
        }

        _pendingExits.Clear();
        _nextContacts.Clear();
        int i = 0, j = 0;
        while (i < _contacts.Count || j < _candidates.Count)
        {
            var oldKey = i < _contacts.Count ? _contacts[i].Key : long.MaxValue;
            var newKey = j < _candidates.Count ? _candidates[j].Key : long.MaxValue;
            if (oldKey == newKey)
            {
                _nextContacts.Add(_contacts[i]);
                i++;
                j++;
            }
            else if (oldKey < newKey)
            {
                var ended = _contacts[i++];
                ended.Removed = true;
                _events.Add((ended, false));
            }
            else
            {
                var cand = _candidates[j++];
                var (lo, hi) = cand.A.Serial < cand.B.Serial ? (cand.A, cand.B) : (cand.B, cand.A);
                var started = new Contact2D(cand.Key, lo, hi);
                _nextContacts.Add(started);
                _started.Add(started);
            }
        }

        // Exits go out before enters, so passing from one area into the next reads in that order.
        foreach (var c in _started)
        {
            _events.Add((c, true));
        }

        _started.Clear();
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
    }

    private void Deliver()
    {
        for (var k = 0; k < _events.Count; k++)
        {
            var (contact, enter) = _events[k];
            if (enter)
            {
                if (contact.Removed)
                {
                    continue;
                }

                contact.EnterDelivered = true;
            }
            else if (!contact.EnterDelivered)
            {
                continue;
            }

            DeliverTo(contact.Lo, contact.Hi, enter);
            DeliverTo(contact.Hi, contact.Lo, enter);
        }

        _events.Clear();
    }

    private void DeliverTo(Collider2D self, Collider2D other, bool enter)
    {
        _receivers.Clear();
        var own = self.SceneObject;
        CollectReceivers(own);
        var body = self.CachedBody;
        if (body is not null && !body.IsDestroyed && body.SceneObject != own)
        {
            CollectReceivers(body.SceneObject);
        }

        // Copied first: a callback may add or remove components.
        for (var i = 0; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (receiver is Component c && c.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    receiver.OnTriggerEnter2D(other);
                }
                else
                {
                    receiver.OnTriggerExit2D(other);
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Trigger callback of {receiver} failed: {ex}");
            }
        }

        _receivers.Clear();
    }

    private void CollectReceivers(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerReceiver2D r && !components[i].IsDestroyed)
            {
                _receivers.Add(r);
            }
        }
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.Everything)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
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
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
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
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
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
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (InMask(c, layerMask) && CircleHits(c, center, radius))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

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

        for (var i = 0; i < _colliders.Count; i++)
        {
            if (RayHits(_colliders[i], origin, direction, distance, layerMask, out var hit)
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

        for (var i = 0; i < _colliders.Count; i++)
        {
            if (RayHits(_colliders[i], origin, direction, distance, layerMask, out var hit))
            {
                results.Add(hit);
            }
        }

        results.Sort(s_byDistance);
        return results.Count;
    }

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

    private static bool InMask(Collider2D c, int layerMask) => ((1 << c.Layer) & layerMask) != 0;

    private readonly record struct PairCandidate(long Key, Collider2D A, Collider2D B);
}
