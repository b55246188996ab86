using System.Numerics;
using PlanetTurf.Match;

namespace PlanetTurf.Territory;

public sealed partial class MirrorCharacter
{
    /// <summary>A contact of the mirror's body with a territory outline began.</summary>
    public void OnZoneContactEnter(FlatZone zone)
    {
        var zoneOwner = zone.Owner;
        if (zoneOwner is null || Owner is null)
        {
            return;
        }

        if (zoneOwner.OwnerId == Owner.OwnerId)
        {
            OnZoneEnter(zone);
        }
        else if (!cutCharacters.Contains(zoneOwner))
        {
            cutCharacters.Add(zoneOwner);
        }
    }

    /// <summary>A contact of the mirror's body with a territory outline ended.</summary>
    public void OnZoneContactExit(FlatZone zone)
    {
        var stillIn = FindOwnZoneAt(_lastPos, zone);
        if (stillIn is not null)
        {
            // Passed from one own territory straight into another: no trail.
            _currentZone = stillIn;
            return;
        }

        if (zone.Owner is not null && Owner is not null && zone.Owner.OwnerId == Owner.OwnerId)
        {
            OnZoneExit(zone);
        }
    }

    public void OnZoneExit(FlatZone zone)
    {
        Owner?.OnZoneExit();
        if (!_inZone)
        {
            return;
        }

        AddTrailCollider();
        _inZone = false;
        zone.SetPlayerExitPosition(_lastPos);
        _currentZone = zone;
        _zoneStart = zone;
        ClearTrailEv.Invoke();
        _pointsLists.Clear();
        var exit = zone.IndexExit;
        _pointStart = exit >= 0 && exit < zone.ZonePoints.Count ? zone.ZonePoints[exit] : null;
        SetFirstPoint();
    }

    public void OnZoneEnter(FlatZone zone)
    {
        if (_inZone)
        {
            return;
        }

        SetLastPoint();
        Owner?.OnZoneEnter();
        Owner?.StopDrawing();
        trailPoints2D.Clear();
        ClearCurrentEdgeCollider();
        RemoveTrailColliders();
        _zoneEnd = zone;
        if (trailCutted)
        {
            Owner?.CancelDeathAnimation();
            trailCutted = false;
            foreach (var section in _pointsLists)
            {
                section.Clear();
            }

            _pointsLists.Clear();
        }
        else if (_pointsLists.Count > 0)
        {
            DrawShape();
            CutOtherZones();
        }

        zone.ReinitPlayerExitPosition();
        _zoneStart = null;
        var current = FindOwnZoneAt(_lastPos, null);
        if (current is not null)
        {
            _currentZone = current;
        }

        _inZone = true;
        _pointStart = null;
    }

    /// <summary>The first own territory whose outline meets a small circle around a map position.</summary>
    private FlatZone? FindOwnZoneAt(Vector2 position, FlatZone? except)
    {
        _ = except;
        return FindOwnZoneOverlapping(position, 0.1f);
    }

    private void SetFirstPoint()
    {
        _pointsLists.Add([]);
        if (ActualPoint is null || LastPoint is null || Owner is null)
        {
            return;
        }

        var up = Owner.Transform.Up;
        var origin = ActualPoint.worldPosition3D + (up * 0.5f);
        var direction = SafeNormalize(LastPoint.worldPosition3D - ActualPoint.worldPosition3D);
        var found = GetEnterOrExitPoint(origin, direction);
        if (found is not null)
        {
            _pointsLists[^1].Add(found);
        }
    }

    private void SetLastPoint()
    {
        if (_pointsLists.Count == 0 || Owner is null || ActualPoint is null || LastPoint is null)
        {
            return;
        }

        var t = Owner.Transform;
        var origin = ActualPoint.worldPosition3D + (t.Up * 0.5f) - t.Forward;
        var direction = SafeNormalize(ActualPoint.worldPosition3D - LastPoint.worldPosition3D);
        var found = GetEnterOrExitPoint(origin, direction);
        if (found is null)
        {
            return;
        }

        var section = _pointsLists[^1];
        var forward = t.Forward;
        while (section.Count > 1 && Vector3.Dot(forward, SafeNormalize(section[^1].worldPosition3D - found.worldPosition3D)) > 0f)
        {
            section.RemoveAt(section.Count - 1);
        }

        section.Add(found);
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
}
