using System.Numerics;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>
/// The 3D colliders of one world: ray and sphere queries, and once per step (after 2D) the trigger
/// contacts between moving bodies' box and sphere volumes and other volumes, in collider creation order.
/// </summary>
public sealed class PhysicsWorld3D : IWorldSystem
{
    public const int StepOrder = 200;

    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) =>
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.Serial.CompareTo(b.Collider!.Serial);
    };

    private static readonly Comparison<PairCandidate> s_byKey = static (a, b) => a.Key.CompareTo(b.Key);

    private readonly List<Collider> _colliders = [];
    private readonly List<PairCandidate> _candidates = [];
    private List<Contact3D> _contacts = [];
    private List<Contact3D> _nextContacts = [];
    private readonly List<Contact3D> _pendingExits = [];
    private readonly List<(Contact3D Contact, bool Enter)> _events = [];
    private readonly List<Contact3D> _started = [];
    private readonly List<Component> _receivers = [];
    private int _nextSerial;

    public int Order => StepOrder;

    public int ColliderCount => _colliders.Count;

    public int ContactCount => _contacts.Count;

    internal int BodyGeneration { get; private set; }

    internal void BodiesChanged() => BodyGeneration++;

    internal void Register(Collider collider)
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

    internal void Unregister(Collider collider)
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
            if (body is null || !a.IsVolume)
            {
                continue;
            }

            for (var j = 0; j < count; j++)
            {
                var b = _colliders[j];
                if (j == i || !b.IsVolume || !(a.IsTrigger || b.IsTrigger))
                {
                    continue;
                }

                var otherBody = b.CachedBody;
                if (otherBody == (object)body || (otherBody is not null && j < i))
                {
                    continue;
                }

                if (BoxesOverlap(a.WorldMin, a.WorldMax, b.WorldMin, b.WorldMax) && VolumeOverlap.Test(a, b))
                {
                    _candidates.Add(new PairCandidate(Contact3D.MakeKey(a, b), a, b));
                }
            }
        }

        _candidates.Sort(s_byKey);
    }

    private static bool BoxesOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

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
                var started = new Contact3D(cand.Key, lo, hi);
                _nextContacts.Add(started);
                _started.Add(started);
            }
        }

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

    private void DeliverTo(Collider self, Collider other, bool enter)
    {
        _receivers.Clear();
        var own = self.SceneObject;
        CollectReceivers(own);
        var body = self.CachedBody;
        if (body is not null && !body.IsDestroyed && body.SceneObject != own)
        {
            CollectReceivers(body.SceneObject);
        }

        for (var i = 0; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (receiver.IsDestroyed)
            {
                continue;
            }

            try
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
            var c = components[i];
            if ((c is ITriggerReceiver3D || c is ITriggerExitReceiver3D) && !c.IsDestroyed)
            {
                _receivers.Add(c);
            }
        }
    }

    /// <summary>Nearest hit along the ray within maxDistance; the empty hit when nothing is met.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        if (!ValidRay(ray, ref maxDistance))
        {
            return false;
        }

        var found = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!InMask(c, layerMask))
            {
                continue;
            }

            c.Refresh();
            var limit = found ? hit.Distance : maxDistance;
            if (c.RaycastWorld(ray.Origin, ray.Direction, limit, out var h) && (!found || s_byDistance(h, hit) < 0))
            {
                hit = h;
                found = true;
            }
        }

        return found;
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

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!InMask(c, layerMask))
            {
                continue;
            }

            c.Refresh();
            if (c.RaycastWorld(ray.Origin, ray.Direction, maxDistance, out var h))
            {
                results.Add(h);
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
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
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
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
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

    private static bool ValidRay(Ray ray, ref float maxDistance)
    {
        if (ray.Direction == Vector3.Zero || float.IsNaN(maxDistance))
        {
            return false;
        }

        maxDistance = MathF.Max(maxDistance, 0f);
        return true;
    }

    private static bool InMask(Collider c, int layerMask) => ((1 << c.Layer) & layerMask) != 0;

    private readonly record struct PairCandidate(long Key, Collider A, Collider B);
}
