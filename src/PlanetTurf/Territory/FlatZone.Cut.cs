using System.Numerics;
using PlanetTurf.Match;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class FlatZone
{
    private static readonly List<FlatZone> s_cutters = [];

    /// <summary>
    /// Cuts this territory by the capturer's territories: keeps the part its owner needs and kills the
    /// owner when nothing of use remains.
    /// </summary>
    public void CutFromZones(List<FlatZone> _flatZones, Character? killer)
    {
        CutAndKeep(_flatZones, killer);

        // The cut renumbers the parts' points, which are this ring's own: a ring that stays as it was
        // (or whose owner dies with it) must get its ids back.
        SetIds();
    }

    private void CutAndKeep(List<FlatZone> _flatZones, Character? killer)
    {
        s_cutters.Clear();
        s_cutters.AddRange(_flatZones);
        var parts = CutSystem.Cut(this, s_cutters);
        s_cutters.Clear();
        var victim = Owner;
        var vm = victim?.Mirror;
        if (parts.Count == 0)
        {
            GameManager.KillPlayerInstant(killer, victim, "Solution is empty");
            return;
        }

        if (vm is null || vm.ZoneCurrent != this)
        {
            if (parts.Count == 1)
            {
                GenerateZoneCollider(parts[0]);
            }
            else
            {
                for (var i = parts.Count - 1; i >= 0; i--)
                {
                    if (HoldsBorderPoint(parts[i]))
                    {
                        GenerateZoneCollider(parts[i]);
                        break;
                    }
                }
            }

            SetIds();
            return;
        }

        var pointStart = vm.PointStart;
        if (parts.Count == 1)
        {
            var part = parts[0];
            if (pointStart is not null)
            {
                if (part.Contains(pointStart))
                {
                    GenerateZoneCollider(part);
                    SetIds();
                }
                else
                {
                    GameManager.KillPlayerInstant(killer, victim, "Exit point has been taken");
                }

                return;
            }

            var position = vm.ActualPoint?.worldPosition2D ?? vm.LastPos;
            if (ContainsPoint(_flatZones, position))
            {
                GameManager.KillPlayerInstant(killer, victim, "");
                return;
            }

            GenerateZoneCollider(part);
            SetIds();
            return;
        }

        var kept = pointStart is not null ? FindPartWithExit(parts, pointStart) : FindPartAroundPlayer(parts, vm);
        if (kept is null)
        {
            GameManager.KillPlayerInstant(killer, victim, "Player not in solution zone");
            return;
        }

        if (IsHoley)
        {
            IsHoley = HoldsHoleyPoint(kept);
        }

        GenerateZoneCollider(kept);
        SetIds();
    }

    private static List<Point>? FindPartWithExit(List<List<Point>> parts, Point pointStart)
    {
        foreach (var part in parts)
        {
            if (part.Contains(pointStart))
            {
                return part;
            }
        }

        foreach (var part in parts)
        {
            foreach (var p in part)
            {
                if (p.junction == pointStart)
                {
                    return part;
                }
            }
        }

        return null;
    }

    private static List<Point>? FindPartAroundPlayer(List<List<Point>> parts, MirrorCharacter vm)
    {
        var center = vm.ActualPoint?.worldPosition2D ?? vm.LastPos;
        var half = vm.BodyHalfExtents * 0.75f;
        var t = vm.Transform;
        var r = new Vector2(t.Right.X, t.Right.Y) * half.X;
        var u = new Vector2(t.Up.X, t.Up.Y) * half.Y;
        foreach (var part in parts)
        {
            if (ContainsPoint(part, center + r + u) || ContainsPoint(part, center + r - u)
                || ContainsPoint(part, center - r + u) || ContainsPoint(part, center - r - u))
            {
                return part;
            }
        }

        return null;
    }

    private static bool HoldsBorderPoint(List<Point> part)
    {
        foreach (var p in part)
        {
            if (p.isEdgeOfTheWorld)
            {
                return true;
            }
        }

        return false;
    }

    private static bool HoldsHoleyPoint(List<Point> part)
    {
        foreach (var p in part)
        {
            if (p.holeyZonePoint)
            {
                return true;
            }
        }

        return false;
    }
}
