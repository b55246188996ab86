using System.Numerics;
using PlanetTurf.Platform.Runtime;
using Point = TesslyClass.Point;

namespace PlanetTurf.Planet;

/// <summary>
/// Owner of the territory meshes of a match. This file holds the surface lookup the territory engine
/// needs (the stored point nearest to a texture coordinate, on a grid of cells); the mesh issue adds
/// the mesh refreshes, coverage and the game-over meshes.
/// </summary>
public sealed class WorldMapManager : Component
{
    private List<Point>[] _cells = [];
    private int _gridSize;

    public static WorldMapManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Files the current body's stored points into a grid of <paramref name="gridSize"/> cells per axis.</summary>
    public void SetPlanetPoints(IReadOnlyList<Point> planetPoints, int gridSize)
    {
        _gridSize = Math.Max(1, gridSize);
        _cells = new List<Point>[_gridSize * _gridSize];
        for (var i = 0; i < _cells.Length; i++)
        {
            _cells[i] = [];
        }

        foreach (var p in planetPoints)
        {
            var (cx, cy) = CellOf(p.uvcoordinate);
            _cells[(cy * _gridSize) + cx].Add(p);
        }
    }

    /// <summary>The stored point nearest to a texture coordinate in its cell (and its neighbours); none without candidates.</summary>
    public Point? GetPointAtUVCoordinate(Vector2 uvCoordinate, bool extendSearchToNeighbourCells)
    {
        if (_gridSize == 0)
        {
            return null;
        }

        var (cx, cy) = CellOf(uvCoordinate);
        Point? best = null;
        var bestD = float.PositiveInfinity;
        Scan(cx, cy, uvCoordinate, ref best, ref bestD);
        if (extendSearchToNeighbourCells)
        {
            var last = _gridSize - 1;
            if (cy - 1 >= 0)
            {
                Scan(cx, cy - 1, uvCoordinate, ref best, ref bestD);
            }

            if (cy + 1 <= last)
            {
                Scan(cx, cy + 1, uvCoordinate, ref best, ref bestD);
            }

            if (cx - 1 >= 0)
            {
                Scan(cx - 1, cy, uvCoordinate, ref best, ref bestD);
            }

            if (cx + 1 <= last)
            {
                Scan(cx + 1, cy, uvCoordinate, ref best, ref bestD);
            }

            if (cx - 1 >= 0 && cy + 1 <= last)
            {
                Scan(cx - 1, cy + 1, uvCoordinate, ref best, ref bestD);
            }

            if (cx + 1 <= last && cy + 1 <= last)
            {
                Scan(cx + 1, cy + 1, uvCoordinate, ref best, ref bestD);
            }

            if (cx - 1 >= 0 && cy - 1 >= 0)
            {
                Scan(cx - 1, cy - 1, uvCoordinate, ref best, ref bestD);
            }

            if (cx + 1 <= last && cy - 1 >= 0)
            {
                Scan(cx + 1, cy - 1, uvCoordinate, ref best, ref bestD);
            }
        }

        return best;
    }

    private void Scan(int cx, int cy, Vector2 uv, ref Point? best, ref float bestD)
    {
        foreach (var p in _cells[(cy * _gridSize) + cx])
        {
            var d = Vector2.DistanceSquared(p.uvcoordinate, uv);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }
    }

    private (int X, int Y) CellOf(Vector2 uv) =>
        (Math.Clamp((int)MathF.Floor(uv.X * _gridSize), 0, _gridSize - 1), Math.Clamp((int)MathF.Floor(uv.Y * _gridSize), 0, _gridSize - 1));
}
