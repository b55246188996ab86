using System.Numerics;
using PlanetTurf.Match;
using Point = TesslyClass.Point;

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
        SetFirstPoint(zone);
    }

    public void OnZoneEnter(FlatZone zone)
    {
        if (_inZone)
        {
            return;
        }

        SetLastPoint(zone);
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

    private void SetFirstPoint(FlatZone zone)
    {
        _pointsLists.Add([]);
        if (ActualPoint is null || LastPoint is null)
        {
            return;
        }

        // Where the player left: the outline seen backwards from where it stands now.
        var found = CrossingPoint(zone.ZonePoints, ActualPoint, LastPoint, MaxCrossingReach);
        if (found is not null)
        {
            _pointsLists[^1].Add(found);
        }
    }

    private void SetLastPoint(FlatZone zone)
    {
        if (_pointsLists.Count == 0 || ActualPoint is null)
        {
            return;
        }

        // The crossing is found on the map against the entered ring itself: a ray against the 3D walls
        // meets only their front faces, so it missed the near wall and took the far one of a small
        // territory, and every trail point past it was dropped.
        var section = _pointsLists[^1];
        var ring = zone.ZonePoints;
        var next = ActualPoint;
        while (section.Count > 1 && FlatZone.ContainsPoint(ring, section[^1].worldPosition2D))
        {
            next = section[^1];
            section.RemoveAt(section.Count - 1);
        }

        if (section.Count == 0)
        {
            return;
        }

        var found = CrossingPoint(ring, section[^1], next, Vector2.Distance(section[^1].worldPosition2D, next.worldPosition2D) + MaxCrossingReach);
        if (found is not null)
        {
            section.Add(found);
        }
    }

    /// <summary>Map units past the player's last step within which the outline it crossed is looked for.</summary>
    public const float MaxCrossingReach = 3f;

    /// <summary>
    /// The first place where the map ray from <paramref name="from"/> towards <paramref name="towards"/>
    /// meets an edge of <paramref name="ring"/> (seam runs are no walls), within <paramref name="reach"/>
    /// map units, as a new point interpolated between the two; null when none is met.
    /// </summary>
    public static Point? CrossingPoint(List<Point> ring, Point from, Point towards, float reach)
    {
        var a = from.worldPosition2D;
        var d = towards.worldPosition2D - a;
        var length = d.Length();
        if (ring.Count < 3 || length <= 1e-6f || length > 50f)
        {
            // no direction, or the two lie on either side of the seam
            return null;
        }

        var dir = d / length;
        var best = float.PositiveInfinity;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var p = ring[j];
            var q = ring[i];
            if (p.isEdgeOfTheWorld && q.isEdgeOfTheWorld)
            {
                continue;
            }

            var e = q.worldPosition2D - p.worldPosition2D;
            var den = Cross(dir, e);
            if (MathF.Abs(den) < 1e-9f)
            {
                continue;
            }

            var w = p.worldPosition2D - a;
            var t = Cross(w, e) / den;
            var s = Cross(w, dir) / den;
            if (t >= 0f && t <= reach && s >= 0f && s <= 1f && t < best)
            {
                best = t;
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return null;
        }

        var k = best / length;
        var uv = Vector2.Lerp(from.uvcoordinate, towards.uvcoordinate, k);
        var normal = SafeNormalize(Vector3.Lerp(from.worldNormal, towards.worldNormal, k));
        var position = Vector3.Lerp(from.worldPosition3D, towards.worldPosition3D, k);
        return new Point(position, normal, uv, k < 0.5f ? from.triangleIndex : towards.triangleIndex, 0, false, -1);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
}
