using System.Globalization;
using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

/// <summary>
/// The territory changes of one capture, collected while the new rings are built and carried out only
/// once every step has succeeded, so an abandoned capture leaves every territory as it was.
/// </summary>
internal sealed class CapturePlan
{
    private readonly List<Op> _ops = [];
    private readonly List<FlatZone> _created = [];
    private int _addCount;

    private enum Kind
    {
        Add,
        Remove,
        Splice,
        Tell,
        RemoveEdges,
    }

    public int Count => _ops.Count;

    public void Clear()
    {
        _ops.Clear();
        _created.Clear();
        _addCount = 0;
    }

    /// <summary>A new territory from <paramref name="ring"/>; returns its handle for later steps.</summary>
    public int Add(List<Point> ring, bool isHoley = false)
    {
        _ops.Add(new Op(Kind.Add, ring, null, _addCount, 0, isHoley));
        return _addCount++;
    }

    public void Remove(FlatZone zone) => _ops.Add(new Op(Kind.Remove, null, zone, -1, 0, false));

    /// <summary>Replaces the ring of an existing territory by a splice built for it.</summary>
    public void Splice(FlatZone zone, List<Point>? ring)
    {
        if (ring is not null)
        {
            _ops.Add(new Op(Kind.Splice, ring, zone, -1, 0, false));
        }
    }

    /// <summary>Tells the owner that an existing territory changed.</summary>
    public void Tell(FlatZone zone) => _ops.Add(new Op(Kind.Tell, null, zone, -1, 0, false));

    public void RemoveEdges(int handle, int side) => _ops.Add(new Op(Kind.RemoveEdges, null, null, handle, side, false));

    /// <summary>
    /// Throws when a ring to be committed holds a map position that is not a number: the land tests
    /// after the commit cannot hold it, and a committed ring cannot be taken back.
    /// </summary>
    public void EnsureFinite()
    {
        foreach (var op in _ops)
        {
            if (op.Ring is null)
            {
                continue;
            }

            foreach (var p in op.Ring)
            {
                if (!float.IsFinite(p.worldPosition2D.X) || !float.IsFinite(p.worldPosition2D.Y))
                {
                    throw new NotFiniteNumberException("Capture ring point " + p.worldPosition2D.ToString("F2", CultureInfo.InvariantCulture) + " is not a number");
                }
            }
        }
    }

    public void Commit(MirrorCharacter mirror)
    {
        foreach (var op in _ops)
        {
            switch (op.Kind)
            {
                case Kind.Add:
                    var zone = mirror.AddZone(op.Ring!);
                    zone.IsHoley = op.IsHoley;
                    mirror.Owner?.AddZone(zone);
                    _created.Add(zone);
                    break;
                case Kind.Remove:
                    mirror.RemoveZone(op.Zone!);
                    break;
                case Kind.Splice:
                    // A territory swallowed by an earlier step of the same capture stays gone.
                    if (mirror.Zones.Contains(op.Zone!))
                    {
                        op.Zone!.CommitSplice(op.Ring!);
                    }

                    break;
                case Kind.Tell:
                    if (mirror.Zones.Contains(op.Zone!))
                    {
                        mirror.Owner?.AddZone(op.Zone!);
                    }

                    break;
                case Kind.RemoveEdges:
                    mirror.RemoveEdgesFromZones(_created[op.Handle], op.Side);
                    break;
            }
        }

        Clear();
    }

    private readonly record struct Op(Kind Kind, List<Point>? Ring, FlatZone? Zone, int Handle, int Side, bool IsHoley);
}
