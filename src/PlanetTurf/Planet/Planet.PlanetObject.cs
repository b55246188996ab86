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
        private readonly Lock _meshLock = new();
        private Mesh? _planetMesh;
        private Func<Mesh>? _meshSource;
        private Action<PlanetObject>? _measure;
        private bool _buildingMesh;

        /// <summary>The body's mesh; one given by <see cref="BuildMeshOnDemand"/> is built (and measured) on first use.</summary>
        public Mesh? planetMesh
        {
            get
            {
                if (Volatile.Read(ref _meshSource) is null)
                {
                    return _planetMesh;
                }

                lock (_meshLock)
                {
                    // the measuring reads the mesh again on this thread: it gets the mesh being finished
                    if (_meshSource is { } source && !_buildingMesh)
                    {
                        _buildingMesh = true;
                        try
                        {
                            _planetMesh = source();
                            _measure?.Invoke(this);
                            Volatile.Write(ref _meshSource, null);
                        }
                        finally
                        {
                            _buildingMesh = false;
                        }
                    }

                    return _planetMesh;
                }
            }

            set
            {
                lock (_meshLock)
                {
                    _planetMesh = value;
                    Volatile.Write(ref _meshSource, null);
                }
            }
        }

        private void EnsureMesh()
        {
            if (Volatile.Read(ref _meshSource) is not null)
            {
                _ = planetMesh;
            }
        }

        /// <summary>True when the body has a mesh, built or still to build.</summary>
        public bool HasMesh => _planetMesh is not null || Volatile.Read(ref _meshSource) is not null;

        /// <summary>True once the mesh is built (a body never played keeps its catalogue entry cheap).</summary>
        public bool MeshBuilt => Volatile.Read(ref _meshSource) is null;

        /// <summary>
        /// The mesh is made by <paramref name="source"/> the first time it is read, then <paramref name="measure"/>
        /// fills the measures read from it (surface, sizes): a catalogue of many bodies costs only the one played.
        /// </summary>
        public void BuildMeshOnDemand(Func<Mesh> source, Action<PlanetObject>? measure)
        {
            lock (_meshLock)
            {
                _planetMesh = null;
                _measure = measure;
                Volatile.Write(ref _meshSource, source);
            }
        }
        private Vector3[] _vertices100Percent = [];
        private Vector3[] _normals100Percent = [];
        private int[] _triangles100Percent = [];
        private float _planetSurface;
        private float _width;
        private float _height;
        public float planetSize = 100f;
        public int BotCounter = 7;
        public int gridSize = 10;

        // the measures come from the mesh: reading one builds a mesh still to build
        public Vector3[] vertices100Percent
        {
            get
            {
                EnsureMesh();
                return _vertices100Percent;
            }

            set => _vertices100Percent = value;
        }

        public Vector3[] normals100Percent
        {
            get
            {
                EnsureMesh();
                return _normals100Percent;
            }

            set => _normals100Percent = value;
        }

        public int[] triangles100Percent
        {
            get
            {
                EnsureMesh();
                return _triangles100Percent;
            }

            set => _triangles100Percent = value;
        }

        public float PlanetSurface
        {
            get
            {
                EnsureMesh();
                return _planetSurface;
            }

            set => _planetSurface = value;
        }

        public float width
        {
            get
            {
                EnsureMesh();
                return _width;
            }

            set => _width = value;
        }

        public float height
        {
            get
            {
                EnsureMesh();
                return _height;
            }

            set => _height = value;
        }
        public Vector3 borderPosition;
        public Vector3 borderNormal;
        public PlanetPointsSaved? Data;

        /// <summary>True once point data is loaded: a body without it is not offered for play.</summary>
        public bool HasData => Data is not null;

        /// <summary>
        /// Loads "PlanetDatas/" + <see cref="planetName"/> into <see cref="Data"/>. A file that is missing, does not
        /// parse, does not fit this body or is not the content its bake hash vouches for is baked again once;
        /// when that fails too it is logged and <see cref="Data"/> stays as it was. Returns whether data was loaded.
        /// </summary>
        public bool Load()
        {
            Baking.PlanetDataCache.EnsureChecked(this);
            var problem = TryLoad();
            if (problem is null)
            {
                return true;
            }

            Log.Warning($"The data file of {planetName} {problem}");
            if (Baking.PlanetDataCache.TryRebake(this) && TryLoad() is null)
            {
                return true;
            }

            Log.Error(problem.StartsWith("is missing", StringComparison.Ordinal)
                ? "MISSING DATA File for " + planetName
                : $"CORRUPT DATA File for {planetName}: {problem}");
            return false;
        }

        /// <summary>Why <paramref name="data"/> cannot belong to this body (its counts, its first point), or null when it can.</summary>
        public string? DataProblem(PlanetPointsSaved data)
        {
            var mesh = planetMesh;
            if (mesh is null || mesh.Vertices.Length == 0)
            {
                return null;
            }

            // every vertex, plus the four corners of texture space
            var expected = mesh.Vertices.Length + 4;
            if (data.PlanetPoints.Count != expected)
            {
                return $"holds {data.PlanetPoints.Count} planet points instead of the body's {expected}";
            }

            var inGrid = 0;
            foreach (var cell in data.grid)
            {
                inGrid += cell.points.Count;
            }

            if (inGrid != expected)
            {
                return $"its grid holds {inGrid} points instead of {expected}";
            }

            if (Vector3.Distance(data.PlanetPoints[0].worldPosition3D, mesh.Vertices[0] * planetSize) > 1e-3f * MathF.Max(1f, planetSize))
            {
                return "belongs to another body: its first point is not this body's";
            }

            var triangles = mesh.Triangles.Length / 3;
            foreach (var spawn in data.ECSSpawnPoints)
            {
                if (spawn.triangleIndex < 0 || spawn.triangleIndex >= triangles || !float.IsFinite(spawn.worldPosition3D.X))
                {
                    return "has a spawn point off the body";
                }
            }

            return null;
        }

        private string? TryLoad()
        {
            var text = TextResources.Load(ResourceFolder + planetName);
            if (text is null)
            {
                return "is missing";
            }

            var parsed = Parse(text, gridSize, out var problem);
            if (parsed is null)
            {
                return "is damaged: " + problem;
            }

            problem = DataProblem(parsed);
            if (problem is not null)
            {
                return "does not fit the body: it " + problem;
            }

            if (!Baking.PlanetDataCache.MatchesBakedContent(this, TextResources.Resolve(ResourceFolder + planetName), text))
            {
                return "is not the content its bake hash vouches for";
            }

            Data = parsed;
            return null;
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
