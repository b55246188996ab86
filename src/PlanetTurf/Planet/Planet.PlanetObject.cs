using System.Numerics;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Storage;
using TesslyClass;

namespace PlanetTurf.Planet;

public sealed partial class Planet
{
    /// <summary>One playable body: its mesh, its sizes and its surface points with a lookup grid over texture space.</summary>
    public sealed partial class PlanetObject
    {
        public const string ResourceFolder = "PlanetDatas/";

        public string planetName = "";
        public string publicPlanetName = "";
        public float minimapRatio = 1f;
        public Mesh? planetMesh;
        public Vector3[] vertices100Percent = [];
        public Vector3[] normals100Percent = [];
        public int[] triangles100Percent = [];
        public float planetSize = 100f;
        public int BotCounter = 7;
        public float PlanetSurface;
        public int gridSize = 10;
        public float width;
        public float height;
        public Vector3 borderPosition;
        public Vector3 borderNormal;
        public PlanetPointsSaved? Data;

        /// <summary>True once point data is loaded: a body without it is not offered for play.</summary>
        public bool HasData => Data is not null;

        /// <summary>
        /// Loads "PlanetDatas/" + <see cref="planetName"/> into <see cref="Data"/>. A missing or unreadable
        /// file is logged and leaves <see cref="Data"/> as it was; returns whether data was loaded.
        /// </summary>
        public bool Load()
        {
            var text = TextResources.Load(ResourceFolder + planetName);
            if (text is null)
            {
                Log.Error("MISSING DATA File for " + planetName);
                return false;
            }

            var parsed = Parse(text, gridSize, out var problem);
            if (parsed is null)
            {
                Log.Error($"CORRUPT DATA File for {planetName}: {problem}");
                return false;
            }

            Data = parsed;
            return true;
        }

        public void UnLoad() => Data = null;

        /// <summary>Parses a data file; null with the reason when it is malformed or does not fit the grid.</summary>
        public static PlanetPointsSaved? Parse(string text, int gridSize, out string? problem)
        {
            PlanetPointsSaved? parsed;
            try
            {
                parsed = Json.TryDeserialize<PlanetPointsSaved>(text, out problem);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or NotSupportedException)
            {
                problem = e.Message;
                return null;
            }

            if (parsed is null)
            {
                problem ??= "it is empty";
                return null;
            }

            problem = parsed.Problem(gridSize);
            return problem is null ? parsed : null;
        }

        /// <summary>
        /// The stored point nearest in texture space to <paramref name="uvCoordinate"/>: the points of its cell,
        /// then, when asked, those of the neighbour cells inside the grid; the first of equals wins. None
        /// when the searched cells hold no point or no data is loaded.
        /// </summary>
        public Point? GetPointAtUVCoordinate(Vector2 uvCoordinate, bool extendToNeighbourCells)
        {
            var data = Data;
            if (data is null)
            {
                return null;
            }

            var cell = GetCellFromUVCoordinate(uvCoordinate);
            var cx = (int)cell.X;
            var cy = (int)cell.Y;
            Point? best = null;
            var bestDistance = float.PositiveInfinity;
            Nearest(data, cx, cy, uvCoordinate, ref best, ref bestDistance);
            if (extendToNeighbourCells)
            {
                var last = gridSize - 1;
                if (cy - 1 >= 0)
                {
                    Nearest(data, cx, cy - 1, uvCoordinate, ref best, ref bestDistance);
                }

                if (cy + 1 <= last)
                {
                    Nearest(data, cx, cy + 1, uvCoordinate, ref best, ref bestDistance);
                }

                if (cx - 1 >= 0)
                {
                    Nearest(data, cx - 1, cy, uvCoordinate, ref best, ref bestDistance);
                }

                if (cx + 1 <= last)
                {
                    Nearest(data, cx + 1, cy, uvCoordinate, ref best, ref bestDistance);
                }

                if (cx - 1 >= 0 && cy + 1 <= last)
                {
                    Nearest(data, cx - 1, cy + 1, uvCoordinate, ref best, ref bestDistance);
                }

                if (cx + 1 <= last && cy + 1 <= last)
                {
                    Nearest(data, cx + 1, cy + 1, uvCoordinate, ref best, ref bestDistance);
                }

                if (cx - 1 >= 0 && cy - 1 >= 0)
                {
                    Nearest(data, cx - 1, cy - 1, uvCoordinate, ref best, ref bestDistance);
                }

                if (cx + 1 <= last && cy - 1 >= 0)
                {
                    Nearest(data, cx + 1, cy - 1, uvCoordinate, ref best, ref bestDistance);
                }
            }

            return best;
        }

        /// <summary>Cell (cx, cy) of a texture coordinate, each clamped into the grid: u = 1 is the last column.</summary>
        public Vector2 GetCellFromUVCoordinate(Vector2 position)
        {
            var last = Math.Max(gridSize - 1, 0);
            var cx = Math.Clamp((int)MathF.Floor(position.X * gridSize), 0, last);
            var cy = Math.Clamp((int)MathF.Floor(position.Y * gridSize), 0, last);
            return new Vector2(cx, cy);
        }

        public int GetCellIdFromCoordinate(Vector2 cellCoordinate) => (int)cellCoordinate.X + (gridSize * (int)cellCoordinate.Y);

        /// <summary>A new list with the points of a cell; empty without data or for a cell outside the grid.</summary>
        public List<Point> GetPointsInCell(Vector2 cell)
        {
            var data = Data;
            if (data is null || cell.X < 0 || cell.Y < 0 || cell.X >= gridSize || cell.Y >= gridSize)
            {
                return [];
            }

            return [.. data.grid[GetCellIdFromCoordinate(cell)].points];
        }

        /// <summary>Squared distance: enough to compare, without the root.</summary>
        public float OptimizedDistance(Vector2 vector1, Vector2 vector2)
        {
            var dx = vector1.X - vector2.X;
            var dy = vector1.Y - vector2.Y;
            return (dx * dx) + (dy * dy);
        }

        public override string ToString() => planetName;

        // Walks the cell in file order; a candidate replaces the best only when strictly nearer.
        private void Nearest(PlanetPointsSaved data, int cx, int cy, Vector2 uv, ref Point? best, ref float bestDistance)
        {
            var points = data.grid[cx + (gridSize * cy)].points;
            for (var i = 0; i < points.Count; i++)
            {
                var p = points[i];
                var d = OptimizedDistance(uv, p.uvcoordinate);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = p;
                }
            }
        }
    }
}
