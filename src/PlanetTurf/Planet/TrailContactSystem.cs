using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

/// <summary>
/// The live trail boxes of a world, and the sphere query that turns them into contacts. Callers keep
/// the boxes they touched last step to raise a contact only when one begins. Boxes are filed in a grid
/// of cubes by their bounding spheres, so a query looks only at the boxes near it; answers come in the
/// order the boxes were registered.
/// </summary>
public sealed class TrailContactSystem
{
    /// <summary>Edge of a grid cube: about a character's contact reach plus a trail stretch.</summary>
    public const float CellSize = 4f;

    // a box wider than this many cells per axis stays in the list of large boxes instead
    private const int MaxCellsPerAxis = 16;

    private readonly Dictionary<(int X, int Y, int Z), List<TrailShapeCollider>> _cells = [];
    private readonly List<TrailShapeCollider> _large = [];
    private readonly List<TrailShapeCollider> _moved = [];
    private readonly List<TrailShapeCollider> _candidates = [];
    private readonly Stack<List<TrailShapeCollider>> _spareLists = new();
    private long _nextSequence;
    private int _stamp;

    public int Count { get; private set; }

    public void Add(TrailShapeCollider box)
    {
        if (box.Contacts == this)
        {
            return;
        }

        box.Contacts?.Remove(box);
        box.Contacts = this;
        box.Sequence = _nextSequence++;
        box.Cells = Unfiled;
        Count++;
        MarkMoved(box);
    }

    public void Remove(TrailShapeCollider box)
    {
        if (box.Contacts != this)
        {
            return;
        }

        Unfile(box);
        if (box.Moved)
        {
            _moved.Remove(box);
            box.Moved = false;
        }

        box.Contacts = null;
        Count--;
    }

    /// <summary>Every enabled box on the layers of <paramref name="layerMask"/> that the sphere meets.</summary>
    public void Overlap(Vector3 centre, float radius, int layerMask, List<TrailShapeCollider> results)
    {
        results.Clear();
        Gather(centre, radius);
        foreach (var box in _candidates)
        {
            if (((1 << box.Layer) & layerMask) == 0 || !box.BoxEnabled)
            {
                continue;
            }

            // cheap reject on the bounding sphere of the box first
            var reach = box.HalfExtents.Length() + radius;
            if (Vector3.DistanceSquared(box.Center, centre) > reach * reach)
            {
                continue;
            }

            if (box.Overlaps(centre, radius))
            {
                results.Add(box);
            }
        }

        if (results.Count > 1)
        {
            results.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        }
    }

    /// <summary>Whether any box on those layers lies within <paramref name="radius"/> of a point.</summary>
    public bool Any(Vector3 centre, float radius, int layerMask)
    {
        Gather(centre, radius);
        foreach (var box in _candidates)
        {
            if (((1 << box.Layer) & layerMask) != 0 && box.BoxEnabled && box.Overlaps(centre, radius))
            {
                return true;
            }
        }

        return false;
    }

    internal void MarkMoved(TrailShapeCollider box)
    {
        if (!box.Moved)
        {
            box.Moved = true;
            _moved.Add(box);
        }
    }

    private static readonly (int, int, int, int, int, int) Unfiled = (0, 0, 0, -1, -1, -1);

    /// <summary>The boxes filed in the cells the sphere's bounds touch, each once, plus every large box.</summary>
    private void Gather(Vector3 centre, float radius)
    {
        FileMoved();
        _candidates.Clear();
        _stamp++;
        var (x0, y0, z0, x1, y1, z1) = CellRange(centre, radius);
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue((x, y, z), out var list))
                    {
                        continue;
                    }

                    foreach (var box in list)
                    {
                        if (box.QueryStamp != _stamp)
                        {
                            box.QueryStamp = _stamp;
                            _candidates.Add(box);
                        }
                    }
                }
            }
        }

        _candidates.AddRange(_large);
    }

    private void FileMoved()
    {
        foreach (var box in _moved)
        {
            box.Moved = false;
            var range = CellRange(box.Center, box.HalfExtents.Length());

            // a growing stretch mostly stays in its cells; the order inside a cell does not matter
            if (range == box.Cells)
            {
                continue;
            }

            Unfile(box);
            var (x0, y0, z0, x1, y1, z1) = range;
            if (x1 - x0 >= MaxCellsPerAxis || y1 - y0 >= MaxCellsPerAxis || z1 - z0 >= MaxCellsPerAxis)
            {
                _large.Add(box);
                box.Cells = range;
                continue;
            }

            box.Cells = range;
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        if (!_cells.TryGetValue((x, y, z), out var list))
                        {
                            list = _spareLists.Count > 0 ? _spareLists.Pop() : [];
                            _cells[(x, y, z)] = list;
                        }

                        list.Add(box);
                    }
                }
            }
        }

        _moved.Clear();
    }

    private void Unfile(TrailShapeCollider box)
    {
        var (x0, y0, z0, x1, y1, z1) = box.Cells;
        box.Cells = Unfiled;
        if (x1 < x0)
        {
            return;
        }

        if (x1 - x0 >= MaxCellsPerAxis || y1 - y0 >= MaxCellsPerAxis || z1 - z0 >= MaxCellsPerAxis)
        {
            _large.Remove(box);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue((x, y, z), out var list))
                    {
                        list.Remove(box);
                        if (list.Count == 0)
                        {
                            _cells.Remove((x, y, z));
                            _spareLists.Push(list);
                        }
                    }
                }
            }
        }
    }

    private static (int X0, int Y0, int Z0, int X1, int Y1, int Z1) CellRange(Vector3 centre, float radius)
    {
        // a box with broken numbers goes to the large list, where every query still sees it
        if (!float.IsFinite(centre.X + centre.Y + centre.Z + radius))
        {
            return (0, 0, 0, MaxCellsPerAxis, MaxCellsPerAxis, MaxCellsPerAxis);
        }

        return (Cell(centre.X - radius), Cell(centre.Y - radius), Cell(centre.Z - radius),
            Cell(centre.X + radius), Cell(centre.Y + radius), Cell(centre.Z + radius));
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize);
}
