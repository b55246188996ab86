using System.Numerics;
using PlanetTurf.Match;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

public sealed partial class FlatZone
{
    [ThreadStatic]
    private static List<FlatZone>? t_cutters;
    private static List<FlatZone> s_cutters => t_cutters ??= new List<FlatZone>();

    [ThreadStatic]
    private static List<List<Point>>? t_parts;
    private static List<List<Point>> s_parts => t_parts ??= new List<List<Point>>();

    /// <summary>Map units² below which a piece left by a cut is a sliver of the cutting, not land.</summary>
    public const float MinCutPartArea = 0.05f;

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
        var parts = Pieces(CutSystem.Cut(this, s_cutters));
        s_cutters.Clear();
        var victim = Owner;
        var vm = victim?.Mirror;
        if (parts.Count == 0)
        {
            MirrorCharacter.HostOf(victim).Kill(killer, victim, "Solution is empty");
            return;
        }

        if (vm is null || vm.ZoneCurrent != this)
        {
            if (parts.Count == 1)
            {
                GenerateZoneCollider(parts[0]);
                SetIds();
                return;
            }

            for (var i = parts.Count - 1; i >= 0; i--)
            {
                if (HoldsBorderPoint(parts[i]))
                {
                    GenerateZoneCollider(parts[i]);
                    SetIds();
                    KeepOtherParts(parts, parts[i], vm);
                    return;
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
                    MirrorCharacter.HostOf(victim).Kill(killer, victim, "Exit point has been taken");
                }

                return;
            }

            var position = vm.ActualPoint?.worldPosition2D ?? vm.LastPos;
            if (ContainsPoint(_flatZones, position))
            {
                MirrorCharacter.HostOf(victim).Kill(killer, victim, GameManager.CauseCaughtInCut);
                return;
            }

            GenerateZoneCollider(part);
            SetIds();
            return;
        }

        var kept = pointStart is not null ? FindPartWithExit(parts, pointStart) : FindPartAroundPlayer(parts, vm);
        if (kept is null)
        {
            MirrorCharacter.HostOf(victim).Kill(killer, victim, "Player not in solution zone");
            return;
        }

        if (IsHoley)
        {
            IsHoley = HoldsHoleyPoint(kept);
        }

        GenerateZoneCollider(kept);
        SetIds();
        KeepOtherParts(parts, kept, vm);
    }

    /// <summary>
    /// The outer rings of a cut's result: holes (wound against the outer rings), slivers and rings of
    /// fewer than 3 points are no land; a piece that keeps one corner of a pair loses its corner marks.
    /// </summary>
    private static List<List<Point>> Pieces(List<List<Point>> parts)
    {
        s_parts.Clear();
        var outer = 0f;
        foreach (var part in parts)
        {
            var a = SignedArea(part);
            if (MathF.Abs(a) > MathF.Abs(outer))
            {
                outer = a;
            }
        }

        foreach (var part in parts)
        {
            var a = SignedArea(part);
            if (part.Count < 3 || MathF.Abs(a) < MinCutPartArea || MathF.Sign(a) != MathF.Sign(outer))
            {
                continue;
            }

            if (UnpairedCorner(part))
            {
                if (MathF.Abs(a) < MinPieceWithLoneCornerArea)
                {
                    // a sliver in a corner of the map, touching the pole at one corner only: no land
                    continue;
                }

                // a piece that reaches the pole at one corner only lies beside the pole, not round it
                for (var i = 0; i < part.Count; i++)
                {
                    if (part[i].isCorner)
                    {
                        part[i] = new Point(part[i]) { isCorner = false, junction = null };
                    }
                }
            }

            s_parts.Add(part);
        }

        return s_parts;
    }

    /// <summary>
    /// The pieces a cut splits off the kept ring stay their owner's as territories of their own: a cut
    /// takes only the land the cutter's territory covers.
    /// </summary>
    private static void KeepOtherParts(List<List<Point>> parts, List<Point> kept, MirrorCharacter? vm)
    {
        if (vm is null || parts.Count < 2)
        {
            return;
        }

        var others = new List<List<Point>>();
        foreach (var part in parts)
        {
            if (part != kept)
            {
                others.Add(part);
            }
        }

        foreach (var part in others)
        {
            vm.AddZone(part);
        }
    }

    /// <summary>Map units² under which a cut piece in a map corner, touching the pole at one corner, is dropped.</summary>
    public const float MinPieceWithLoneCornerArea = 1f;

    private static bool UnpairedCorner(List<Point> part)
    {
        int tl = 0, tr = 0, bl = 0, br = 0;
        foreach (var p in part)
        {
            if (!p.isCorner)
            {
                continue;
            }

            var right = p.uvcoordinate.X > 0.5f;
            if (p.uvcoordinate.Y > 0.5f)
            {
                _ = right ? tr++ : tl++;
            }
            else if (p.uvcoordinate.Y < 0.5f)
            {
                _ = right ? br++ : bl++;
            }
        }

        return (tl > 0) != (tr > 0) || (bl > 0) != (br > 0);
    }

    internal static float SignedArea(List<Point> ring)
    {
        var sum = 0f;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var a = ring[j].worldPosition2D;
            var b = ring[i].worldPosition2D;
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum * 0.5f;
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
