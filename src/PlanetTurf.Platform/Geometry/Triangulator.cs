using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// Constrained Delaunay triangulation of one outer contour with holes and free points. Keeps the
/// triangles inside the outer contour and outside the holes (even-odd: a hole overlapping another
/// hole flips back), turns every free point inside into a vertex and reports for each vertex the
/// input it came from. Free points exactly on a contour split that contour edge; duplicates are
/// merged (contour vertices win over free points, earlier over later). Rings may run either way
/// round and may touch themselves; crossing rings give <see cref="TriangulationStatus.SelfIntersection"/>.
/// Coordinates are snapped to a power-of-two grid of about 2^30 steps across the contours' extent
/// (2^-23 map units for the 0..100 map, exact for every float from 1 up), and all predicates are
/// exact on that grid. One instance keeps its buffers between calls; it is not thread-safe.
/// </summary>
public sealed partial class Triangulator
{
    private const double GridLimit = (1 << 30) - 2;

    private Vector2[] _scratchPositions = new Vector2[64];
    private int[] _scratchLengths = new int[4];
    private readonly TriangleMesh _scratchMesh = new();

    // Unique vertices on the grid, and the input each came from.
    private double[] _vx = new double[64];
    private double[] _vy = new double[64];
    private int[] _vsrc = new int[64];
    private int _vertexCount;

    // Contour inputs mapped to their unique vertex.
    private int[] _ringIds = new int[64];

    private long[] _hashKeys = new long[128];
    private int[] _hashValues = new int[128];

    private int[] _outIndex = new int[64];

    /// <summary>
    /// Triangulates into <paramref name="output"/>. <paramref name="holeVertices"/> holds every hole
    /// contour one after the other, <paramref name="holeLengths"/> their vertex counts.
    /// </summary>
    public TriangulationStatus Triangulate(
        ReadOnlySpan<Vector2> outer,
        ReadOnlySpan<Vector2> holeVertices,
        ReadOnlySpan<int> holeLengths,
        ReadOnlySpan<Vector2> points,
        TriangleMesh output)
    {
        ArgumentNullException.ThrowIfNull(output);
        int holeTotal = 0;
        foreach (int length in holeLengths)
        {
            if (length < 0)
            {
                throw new ArgumentException("Hole lengths must not be negative.", nameof(holeLengths));
            }

            holeTotal += length;
        }

        if (holeTotal != holeVertices.Length)
        {
            throw new ArgumentException("Hole lengths must add up to the number of hole vertices.", nameof(holeLengths));
        }

        output.Begin(outer.Length + holeVertices.Length);
        try
        {
            TriangulationStatus status = Run(outer, holeVertices, holeLengths, points, output, out string message);
            if (status != TriangulationStatus.Success)
            {
                output.Fail(status, message);
            }

            return status;
        }
        catch (IndexOutOfRangeException e)
        {
            // A broken invariant must surface as a failure the caller can log, never as a crash.
            output.Fail(TriangulationStatus.InternalError, "triangulation invariant broken: " + e.Message);
            return TriangulationStatus.InternalError;
        }
    }

    /// <summary>Triangulates an outer contour and free points, without holes.</summary>
    public TriangulationStatus Triangulate(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> points, TriangleMesh output)
    {
        return Triangulate(outer, [], [], points, output);
    }

    /// <summary>
    /// Triangulates records of any kind; every output vertex carries the record it came from.
    /// Allocates the result; use the span overload with a reused <see cref="TriangleMesh"/> in hot paths.
    /// </summary>
    public TriangulationResult<T> Triangulate<T>(
        IReadOnlyList<T> outer,
        IReadOnlyList<IReadOnlyList<T>>? holes,
        IReadOnlyList<T>? points,
        Func<T, Vector2> position)
    {
        ArgumentNullException.ThrowIfNull(outer);
        ArgumentNullException.ThrowIfNull(position);
        int holeCount = holes?.Count ?? 0;
        int total = outer.Count + (points?.Count ?? 0);
        for (int h = 0; h < holeCount; h++)
        {
            total += holes![h].Count;
        }

        var records = new T[total];
        Vector2[] positions = Grow(ref _scratchPositions, total);
        int[] lengths = Grow(ref _scratchLengths, holeCount);
        int k = 0;
        k = Flatten(outer, position, records, positions, k);
        for (int h = 0; h < holeCount; h++)
        {
            lengths[h] = holes![h].Count;
            k = Flatten(holes[h], position, records, positions, k);
        }

        int contourCount = k;
        if (points != null)
        {
            Flatten(points, position, records, positions, k);
        }

        ReadOnlySpan<Vector2> all = positions.AsSpan(0, total);
        Triangulate(all[..outer.Count], all[outer.Count..contourCount], lengths.AsSpan(0, holeCount), all[contourCount..], _scratchMesh);
        return TriangulationResult<T>.FromMesh(_scratchMesh, records);
    }

    private static int Flatten<T>(IReadOnlyList<T> list, Func<T, Vector2> position, T[] records, Vector2[] positions, int k)
    {
        for (int i = 0; i < list.Count; i++)
        {
            T item = list[i];
            records[k] = item;
            positions[k] = position(item);
            k++;
        }

        return k;
    }

    private TriangulationStatus Run(
        ReadOnlySpan<Vector2> outer,
        ReadOnlySpan<Vector2> holeVertices,
        ReadOnlySpan<int> holeLengths,
        ReadOnlySpan<Vector2> points,
        TriangleMesh output,
        out string message)
    {
        message = string.Empty;
        if (!Bounds(outer, out double oMinX, out double oMinY, out double oMaxX, out double oMaxY)
            || !Bounds(holeVertices, out double hMinX, out double hMinY, out double hMaxX, out double hMaxY))
        {
            message = "a contour coordinate is NaN or infinite";
            return TriangulationStatus.InvalidCoordinate;
        }

        if (outer.Length < 3)
        {
            message = $"outer contour has {outer.Length} vertices";
            return TriangulationStatus.TooFewPoints;
        }

        double minX = Math.Min(oMinX, hMinX);
        double minY = Math.Min(oMinY, hMinY);
        double span = Math.Max(Math.Max(oMaxX, hMaxX) - minX, Math.Max(oMaxY, hMaxY) - minY);
        double scale = 1;
        if (span > 0)
        {
            while (span * scale * 2 <= GridLimit)
            {
                scale *= 2;
            }

            while (span * scale > GridLimit)
            {
                scale *= 0.5;
            }
        }

        // Aligning the origin with the grid keeps coordinates that already lie on it exact.
        double originX = Math.Floor(minX * scale) / scale;
        double originY = Math.Floor(minY * scale) / scale;

        int contourCount = outer.Length + holeVertices.Length;
        int capacity = contourCount + points.Length;
        PrepareVertices(capacity);
        Grow(ref _ringIds, contourCount);

        for (int i = 0; i < outer.Length; i++)
        {
            _ringIds[i] = AddVertex(outer[i], i, originX, originY, scale);
        }

        if (_vertexCount < 3)
        {
            message = $"outer contour has {_vertexCount} distinct vertices";
            return TriangulationStatus.TooFewPoints;
        }

        for (int i = 0; i < holeVertices.Length; i++)
        {
            _ringIds[outer.Length + i] = AddVertex(holeVertices[i], outer.Length + i, originX, originY, scale);
        }

        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = points[i];

            // Outside the outer contour's box a point can never be inside; this also drops NaN.
            if (p.X >= oMinX && p.X <= oMaxX && p.Y >= oMinY && p.Y <= oMaxY)
            {
                AddVertex(p, contourCount + i, originX, originY, scale);
            }
        }
        if (!BuildDelaunay())
        {
            message = "all input points are collinear";
            return TriangulationStatus.Collinear;
        }

        BuildVertexEdges();

        TriangulationStatus status = InsertRing(0, outer.Length, OuterBit, out message);
        int start = outer.Length;
        for (int h = 0; h < holeLengths.Length && status == TriangulationStatus.Success; h++)
        {
            status = InsertRing(start, holeLengths[h], HoleBit, out message);
            start += holeLengths[h];
        }

        if (status != TriangulationStatus.Success)
        {
            return status;
        }
        ClassifyTriangles();
        WriteOutput(outer, holeVertices, points, output);
        return TriangulationStatus.Success;
    }

    private static bool Bounds(ReadOnlySpan<Vector2> ring, out double minX, out double minY, out double maxX, out double maxY)
    {
        minX = minY = double.PositiveInfinity;
        maxX = maxY = double.NegativeInfinity;
        foreach (Vector2 p in ring)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                return false;
            }

            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }

        return true;
    }

    private void PrepareVertices(int capacity)
    {
        _vertexCount = 0;
        if (_vx.Length < capacity)
        {
            int size = Math.Max(capacity, _vx.Length * 2);
            _vx = new double[size];
            _vy = new double[size];
            _vsrc = new int[size];
        }

        int hashSize = 128;
        while (hashSize < capacity * 2)
        {
            hashSize *= 2;
        }

        if (_hashKeys.Length != hashSize)
        {
            _hashKeys = new long[hashSize];
            _hashValues = new int[hashSize];
        }

        Array.Fill(_hashValues, -1);
    }

    private int AddVertex(Vector2 p, int source, double originX, double originY, double scale)
    {
        double x = Math.Round((p.X - originX) * scale);
        double y = Math.Round((p.Y - originY) * scale);
        long key = ((long)x << 31) | (long)y;
        int mask = _hashKeys.Length - 1;
        int slot = (int)((ulong)(key * -7046029254386353131L) >> 40) & mask;
        while (true)
        {
            int existing = _hashValues[slot];
            if (existing < 0)
            {
                break;
            }

            if (_hashKeys[slot] == key)
            {
                return existing;
            }

            slot = (slot + 1) & mask;
        }

        int id = _vertexCount++;
        _hashKeys[slot] = key;
        _hashValues[slot] = id;
        _vx[id] = x;
        _vy[id] = y;
        _vsrc[id] = source;
        return id;
    }

    private void WriteOutput(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> holeVertices, ReadOnlySpan<Vector2> points, TriangleMesh output)
    {
        int n = _vertexCount;
        Grow(ref _outIndex, n);
        Array.Fill(_outIndex, -1, 0, n);
        int inside = 0;
        for (int t = 0; t < _triangleCount; t++)
        {
            if (_triState[t] == OuterBit)
            {
                inside++;
            }
        }

        output.EnsureCapacity(n, inside);
        int contourCount = outer.Length + holeVertices.Length;
        for (int t = 0; t < _triangleCount; t++)
        {
            if (_triState[t] != OuterBit)
            {
                continue;
            }

            int a = OutputVertex(_tv[3 * t], outer, holeVertices, points, contourCount, output);
            int b = OutputVertex(_tv[(3 * t) + 1], outer, holeVertices, points, contourCount, output);
            int c = OutputVertex(_tv[(3 * t) + 2], outer, holeVertices, points, contourCount, output);
            output.AddTriangle(a, b, c);
        }
    }

    private int OutputVertex(int v, ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> holeVertices, ReadOnlySpan<Vector2> points, int contourCount, TriangleMesh output)
    {
        int index = _outIndex[v];
        if (index >= 0)
        {
            return index;
        }

        int source = _vsrc[v];
        Vector2 position = source < outer.Length ? outer[source]
            : source < contourCount ? holeVertices[source - outer.Length]
            : points[source - contourCount];
        index = output.AddVertex(position, source);
        _outIndex[v] = index;
        return index;
    }

    // Makes room for size items; the old contents are not kept.
    private static T[] Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            array = new T[Math.Max(size, array.Length * 2)];
        }

        return array;
    }
}
