using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

public sealed partial class Character
{
    /// <summary>Radius of the body's trigger volume, world units.</summary>
    public const float ContactRadius = 0.45f;

    /// <summary>Distance from the body's centre at which a fever gem (floating 2 units up) is taken.</summary>
    public const float BonusReach = 2.5f;

    private readonly List<TrailShapeCollider> _contacts = [];
    // a handful of boxes at most: a scan by reference beats hashing every box every step
    private readonly List<TrailShapeCollider> _touching = [];
    private readonly List<TrailShapeCollider> _stillTouching = [];

    /// <summary>Trail boxes the body began to touch this step are handled once, as trigger entries.</summary>
    private void CheckTrailContacts()
    {
        var body = references.playerContainer ?? Transform;
        var mask = MatchLayers.TrailMask;
        World.Service<TrailContactSystem>().Overlap(body.Position, ContactRadius, mask, _contacts);
        _stillTouching.Clear();
        foreach (var box in _contacts)
        {
            _stillTouching.Add(box);
            if (!Touching(box))
            {
                OnTrailContact(box);
                if (_dead || !init)
                {
                    break;
                }
            }
        }

        _touching.Clear();
        _touching.AddRange(_stillTouching);

        if (!_dead)
        {
            CheckFeverBonuses(body.Position);
        }
    }

    private bool Touching(TrailShapeCollider box)
    {
        foreach (var t in _touching)
        {
            if (ReferenceEquals(t, box))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A gem within reach of the body is taken: it counts toward fever for the human player, and is simply gone for a bot.</summary>
    private void CheckFeverBonuses(System.Numerics.Vector3 position)
    {
        var gems = PoolManager.instance?.GemPool?.pool;
        if (gems is null)
        {
            return;
        }

        foreach (var gem in gems)
        {
            if (gem is null || !gem.ActiveSelf || !gem.CompareTag(FeverBonus.BonusTag))
            {
                continue;
            }

            if (System.Numerics.Vector3.DistanceSquared(gem.Transform.Position, position) <= BonusReach * BonusReach)
            {
                gem.SetActive(false);
                CollectFeverBonus();
            }
        }
    }

    /// <summary>A contact of the body with a trail box: a kill request for the match controller.</summary>
    public void OnTrailContact(TrailShapeCollider other)
    {
        if (!init)
        {
            return;
        }

        var trail = other.Trail;
        if (trail is null)
        {
            return;
        }

        if (trail == trail3D)
        {
            var shapes = trail.shapes;
            if ((shapes.Count > 0 && shapes[^1].collider == other) || (shapes.Count > 1 && shapes[^2].collider == other))
            {
                return;
            }
        }

        var owner = trail.Owner;
        if (owner is null)
        {
            return;
        }

        if (owner.Fever)
        {
            GameManager.KillPlayerInstant(owner, this, GameManager.CauseFeverTrail);
            return;
        }

        GameManager.TryKillPlayer(this, owner, other);
    }
}
