using System.Numerics;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.PhysicsCommon;

/// <summary>
/// The colliders of one physics world in creation order, and their trigger contacts: each step the pairs
/// touching now are merged with those of the last step into exits and enters (exits first, both in key
/// order), which go out to the receiver components of each side. A world supplies the overlap test and
/// which components hear what.
/// </summary>
internal abstract class ContactTracker<TCollider>
    where TCollider : Component, IContactCollider
{
    private static readonly Comparison<Candidate> s_byKey = static (a, b) => a.Key.CompareTo(b.Key);

    private readonly List<TCollider> _colliders = [];
    private readonly List<Participant> _participants = [];
    private readonly List<Candidate> _candidates = [];
    private List<Contact<TCollider>> _contacts = [];
    private List<Contact<TCollider>> _nextContacts = [];
    private readonly List<Contact<TCollider>> _pendingExits = [];
    private readonly List<(Contact<TCollider> Contact, bool Enter)> _events = [];
    private readonly List<Contact<TCollider>> _started = [];
    private readonly List<Component> _receivers = [];
    private int _nextSerial;

    public int Count => _colliders.Count;

    public int ContactCount => _contacts.Count;

    public TCollider this[int index] => _colliders[index];

    public void Register(TCollider collider)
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

    public void Unregister(TCollider collider)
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

    /// <summary>Finds the touching pairs of colliders refreshed by the caller and delivers what changed.</summary>
    public void Update()
    {
        FindTouchingPairs();
        MergeContacts();
        Deliver();
    }

    /// <summary>Whether two colliders that may touch (bodies and triggers already checked) do.</summary>
    protected abstract bool Overlaps(TCollider a, TCollider b);

    /// <summary>Whether the component hears this world's trigger contacts at all.</summary>
    protected abstract bool IsReceiver(Component component);

    protected abstract void Notify(Component receiver, TCollider other, bool enter);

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

    private void FindTouchingPairs()
    {
        // Read once per collider, not once per pair.
        _participants.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            _participants.Add(new Participant(c, c.ContactBody, c.TakesPartInContacts, c.IsTrigger, c.ContactMin, c.ContactMax));
        }

        _candidates.Clear();
        var count = _participants.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _participants[i];
            if (a.Body is null || !a.TakesPart)
            {
                continue;
            }

            for (var j = 0; j < count; j++)
            {
                var b = _participants[j];
                if (j == i || !b.TakesPart || !(a.IsTrigger || b.IsTrigger))
                {
                    continue;
                }

                // Colliders of one body never touch; a pair of two bodies is found from the lower one.
                if (b.Body == (object?)a.Body || (b.Body is not null && j < i))
                {
                    continue;
                }

                // the box test the worlds' overlap tests start with, without a call per pair that cannot touch
                if (a.Min.X > b.Max.X || a.Max.X < b.Min.X || a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z)
                {
                    continue;
                }

                if (Overlaps(a.Collider, b.Collider))
                {
                    _candidates.Add(new Candidate(Contact<TCollider>.MakeKey(a.Collider, b.Collider), a.Collider, b.Collider));
                }
            }
        }

        _candidates.Sort(s_byKey);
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
                var started = new Contact<TCollider>(cand.Key, lo, hi);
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

    private void DeliverTo(TCollider self, TCollider other, bool enter)
    {
        _receivers.Clear();
        var own = self.SceneObject;
        CollectReceivers(own);
        var body = self.ContactBody;
        if (body is not null && !body.IsDestroyed && body.SceneObject != own)
        {
            CollectReceivers(body.SceneObject);
        }

        // Copied first: a callback may add or remove components.
        for (var i = 0; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (receiver.IsDestroyed)
            {
                continue;
            }

            try
            {
                Notify(receiver, other, enter);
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
            if (IsReceiver(c) && !c.IsDestroyed)
            {
                _receivers.Add(c);
            }
        }
    }

    private readonly record struct Participant(TCollider Collider, Component? Body, bool TakesPart, bool IsTrigger, Vector3 Min, Vector3 Max);

    private readonly record struct Candidate(long Key, TCollider A, TCollider B);
}
