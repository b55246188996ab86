/*
 * Measures each body's mesh, scatters spawn points over it and saves both. SaveData runs
 * GeneratePlanetObject per body, which calls FillBodyMeasures first because GeneratePoint needs
 * the surface area it stores, then shuffles the points and saves. All randomness comes from one
 * generator per body, so adding, removing or reordering draws changes the baked result. Positions
 * are in scaled units, except in GetRandomPointOnMesh, whose caller applies the size.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using PlanetTurf.Planet.Baking;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using TesslyClass;

namespace PlanetTurf.Planet;

// The authoring tool: turns each body's mesh into its point data file.
public sealed partial class Planet
{
    public const string SatelliteSuffix = "_sat_";
    public const float FullCoverLift = 0.8f;
    public const float SpawnPointSpacing = 4f;
    public const float RayLength = 2000f;

    /// <summary>
    /// Cumulative triangle areas per mesh, held weakly so that an entry does not keep its mesh
    /// alive. They are computed at the first sample, so the geometry must be final by then.
    /// </summary>
    private static readonly ConditionalWeakTable<Mesh, float[]> s_runningAreas = [];

    /// <summary>Names every body after the main body's mesh: the main body as is, satellite i with "_sat_" + i.</summary>
    public void AssignNames()
    {
        var baseName = MainPlanetObject.planetMesh?.Name ?? MainPlanetObject.planetName;
        MainPlanetObject.planetName = baseName;
        for (var i = 0; i < SatelliteObject.Length; i++)
        {
            SatelliteObject[i].planetName = SatelliteName(baseName, i);
        }
    }

    /// <summary>
    /// The name becomes a file name, so the index is formatted independently of the user's culture:
    /// mesh "Rock" with index 0 gives "Rock_sat_0".
    /// </summary>
    public static string SatelliteName(string mainMeshName, int index) =>
        mainMeshName + SatelliteSuffix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Bakes the main body, then every satellite in order, into <paramref name="dataFolder"/>; true when every file was written.</summary>
    public bool SaveData(string dataFolder, int seed)
    {
        var ok = GeneratePlanetObject(ref MainPlanetObject, "", dataFolder, BodyRandom(seed, MainPlanetObject.planetMesh?.Name ?? ""));
        for (var i = 0; i < SatelliteObject.Length; i++)
        {
            var suffix = SatelliteSuffix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // &= does not short-circuit: after a failed body the remaining ones are still baked,
            // and the result stays false.
            ok &= GeneratePlanetObject(ref SatelliteObject[i], suffix, dataFolder, BodyRandom(seed, (MainPlanetObject.planetMesh?.Name ?? "") + suffix));
        }

        return ok;
    }

    /// <summary>A generator of its own per body, so one body re-bakes to the same bytes as in a full bake.</summary>
    public static GameRandom BodyRandom(int seed, string planetName)
    {
        // Hashed by hand because string.GetHashCode varies between .NET processes, while a
        // repeatable bake needs the same seed in each run. The multiplication is meant to wrap.
        var hash = 2166136261u;
        foreach (var ch in planetName)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        return new GameRandom(seed ^ (int)hash);
    }

    /// <summary>Fills a body's measures and point data and saves its data file; false when nothing was written.</summary>
    public bool GeneratePlanetObject(ref PlanetObject planetObject, string nameSuffix, string dataFolder, GameRandom random)
    {
        planetObject.planetName = (MainPlanetObject.planetMesh?.Name ?? MainPlanetObject.planetName) + nameSuffix;
        if (planetObject.planetMesh is null)
        {
            Log.Error("NO mainPlanetMesh TO THIS PLANET");
            return false;
        }

        var data = FillBodyMeasures(planetObject);
        // One candidate per square unit of covered surface: an area of 1234.6 asks for 1235. Fewer
        // usually remain, since thinning and missed rays remove some.
        data.ECSSpawnPoints = GeneratePoint(planetObject, MathF.Round(planetObject.PlanetSurface, MidpointRounding.ToEven), SpawnPointSpacing, random);
        var spawn = data.ECSSpawnPoints;
        for (var index = 0; index < spawn.Count; index++)
        {
            // Swaps each slot with itself or a later one, so the saved order no longer follows the
            // order in which thinning returned the points. These draws follow those of
            // GeneratePoint on the same generator.
            var j = random.Range(index, spawn.Count);
            (spawn[index], spawn[j]) = (spawn[j], spawn[index]);
        }

        return planetObject.Save(data, dataFolder);
    }

    /// <summary>
    /// Everything about a body that follows from its mesh alone: the vertex and corner points with their grid,
    /// the fully covered surface and its area, the equator and seam lengths and the seam plane.
    /// </summary>
    public static PlanetObject.PlanetPointsSaved FillBodyMeasures(PlanetObject planetObject)
    {
        var mesh = planetObject.planetMesh ?? throw new InvalidOperationException("The body " + planetObject.planetName + " has no mesh");
        var size = planetObject.planetSize;
        var grid = planetObject.gridSize;
        var data = PlanetObject.PlanetPointsSaved.CreateEmpty(grid);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uv;
        var top = -1;
        var bottom = -1;
        for (var i = 0; i < vertices.Length; i++)
        {
            // The fourth argument, which is the triangle index for spawn points, is -1 for a mesh
            // vertex and -2 for the map corners added below.
            var point = new Point(vertices[i] * size, normals[i], uvs[i], -1, -1, false, -1);
            data.PlanetPoints.Add(point);
            data.grid[planetObject.GetCellIdFromCoordinate(planetObject.GetCellFromUVCoordinate(uvs[i]))].points.Add(point);
            // Strict comparisons: among vertices of equal height on the map, the first one wins.
            if (top < 0 || uvs[i].Y > uvs[top].Y)
            {
                top = i;
            }

            if (bottom < 0 || uvs[i].Y < uvs[bottom].Y)
            {
                bottom = i;
            }
        }

        if (top >= 0)
        {
            // Both top corners share the position of the highest vertex on the map and both bottom
            // corners that of the lowest; only their map coordinates differ. This closes the map
            // square at exactly 0 and 1 even where the mesh's own coordinates stop short.
            Point Corner(int vertex, Vector2 uv) => new(vertices[vertex] * size, normals[vertex], uv, -2, -1, false, -1);
            var topLeft = Corner(top, new Vector2(0f, 1f));
            var topRight = Corner(top, new Vector2(1f, 1f));
            var bottomLeft = Corner(bottom, new Vector2(0f, 0f));
            var bottomRight = Corner(bottom, new Vector2(1f, 0f));
            data.PlanetPoints.AddRange([topLeft, topRight, bottomLeft, bottomRight]);
            // Unlike the line above, this order walks round the square; left-right pairs would
            // make the outline cross itself.
            data.Boundary.AddRange([topLeft, topRight, bottomRight, bottomLeft]);
            // Cells are numbered row by row from the bottom of the map. With grid = 10 the corners
            // fall into cells 0, 9, 90 and 99.
            var last = grid - 1;
            data.grid[0].points.Add(bottomLeft);
            data.grid[last].points.Add(bottomRight);
            data.grid[grid * last].points.Add(topLeft);
            data.grid[last + (grid * last)].points.Add(topRight);
        }

        var full = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            full[i] = (vertices[i] * size) + (normals[i] * FullCoverLift);
        }

        planetObject.vertices100Percent = full;
        planetObject.normals100Percent = (Vector3[])normals.Clone();
        planetObject.triangles100Percent = (int[])mesh.Triangles.Clone();
        // The area is that of the lifted surface, not of the bare mesh, and GeneratePlanetObject
        // derives the number of spawn candidates from it.
        planetObject.PlanetSurface = MeshArea.GetMeshArea(full, planetObject.triangles100Percent);

        // float.Epsilon is the smallest positive float, so this is practically an exact match:
        // only points exactly on the middle row count, and a mesh without such a row gets width 0.
        var equator = data.PlanetPoints.Where(static p => MathF.Abs(MathF.Abs(p.uvcoordinate.Y) - 0.5f) <= float.Epsilon).OrderBy(static p => p.uvcoordinate.X).ToList();
        // Relies on the corners already being in PlanetPoints: the two left ones have X = 0 and
        // carry the seam to both ends of the map.
        var meridian = data.PlanetPoints.Where(static p => MathF.Abs(p.uvcoordinate.X) <= float.Epsilon).OrderBy(static p => p.uvcoordinate.Y).ToList();
        planetObject.width = PathLength(equator);
        planetObject.height = PathLength(meridian);
        if (meridian.Count > 0 && equator.Count > 0)
        {
            var first = meridian[0].worldPosition3D;
            var lastPoint = meridian[^1].worldPosition3D;
            planetObject.borderPosition = (first + lastPoint) * 0.5f;
            // The normal is perpendicular to the line between the seam's ends and to the line from
            // the equator's start to its middle point. With equator points at X = 0, 0.25, 0.5,
            // 0.75 and 1, index 5 / 2 = 2 picks 0.5, halfway round.
            planetObject.borderNormal = Vector3.Cross(
                Vector3.Normalize(equator[equator.Count / 2].worldPosition3D - equator[0].worldPosition3D),
                Vector3.Normalize(lastPoint - first));
        }

        return data;
    }

    /// <summary>
    /// <paramref name="pointsCounter"/> random surface positions, thinned to <paramref name="minDist"/> apart,
    /// each dropped onto the body by a ray towards its centre.
    /// </summary>
    public static List<Point> GeneratePoint(PlanetObject planetObject, float pointsCounter, float minDist, GameRandom random)
    {
        var result = new List<Point>();
        var mesh = planetObject.planetMesh;
        if (mesh is null)
        {
            return result;
        }

        var positions = new List<Vector3>();
        for (var k = 0; k < pointsCounter; k++)
        {
            // Scaled before thinning, so that minDist and the caster below work in the same units.
            positions.Add(GetRandomPointOnMesh(mesh, random) * planetObject.planetSize);
        }

        var kept = SpatialThinning.Thin(positions, minDist);
        var caster = new MeshRaycaster(mesh, planetObject.planetSize);
        foreach (var p in kept)
        {
            // The ray starts one unit outside the point and heads for the centre. The hit supplies
            // the normal, map coordinate and triangle that a bare position lacks; a point whose
            // ray finds no front face is dropped.
            var toward = -Vector3.Normalize(p);
            if (caster.Raycast(p - toward, toward, RayLength, out var hit))
            {
                result.Add(new Point(hit.point, hit.normal, hit.textureCoord, hit.triangleIndex, -1, false, -1));
            }
        }

        return result;
    }

    /// <summary>A uniformly spread random point on the mesh surface, in mesh units.</summary>
    public static Vector3 GetRandomPointOnMesh(Mesh mesh, GameRandom random)
    {
        var tris = mesh.Triangles;
        var verts = mesh.Vertices;
        // the running sums depend only on the mesh: computed once instead of per point
        var sums = s_runningAreas.GetValue(mesh, static m => RunningSums(GetTriSizes(m.Triangles, m.Vertices)));
        if (sums.Length == 0)
        {
            return Vector3.Zero;
        }

        // Picks a triangle in proportion to its area. Areas 1, 3 and 4 give sums 1, 4 and 8; a
        // draw of 0.25 makes the target 2, and the first sum to reach it is at index 1.
        var target = sums[^1] * random.Value;
        var j = LowerBound(sums, target);
        if (j < 0)
        {
            Log.Error("triIndex should never be -1");
            j = sums.Length - 1;
        }

        var a = verts[tris[j * 3]];
        var b = verts[tris[(j * 3) + 1]];
        var c = verts[tris[(j * 3) + 2]];
        var r1 = random.Value;
        var r2 = random.Value;
        // Two free draws cover a parallelogram; the half beyond the triangle is mirrored back,
        // which keeps the spread even: (0.75, 0.5) becomes (0.25, 0.5). Redrawing instead would
        // make the number of draws per point vary.
        if (r1 + r2 >= 1f)
        {
            r1 = 1f - r1;
            r2 = 1f - r2;
        }

        return a + (r1 * (b - a)) + (r2 * (c - a));
    }

    public static float[] GetTriSizes(int[] tris, Vector3[] verts)
    {
        var sizes = new float[tris.Length / 3];
        for (var t = 0; t < sizes.Length; t++)
        {
            var a = verts[tris[t * 3]];
            var b = verts[tris[(t * 3) + 1]];
            var c = verts[tris[(t * 3) + 2]];
            // Half the cross product's length; a degenerate triangle gets 0 and adds nothing to
            // the running sums.
            sizes[t] = Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }

        return sizes;
    }

    /// <summary>
    /// Areas are not negative, so the sums never decrease, which LowerBound's binary search depends
    /// on.
    /// </summary>
    private static float[] RunningSums(float[] sizes)
    {
        var sums = new float[sizes.Length];
        var total = 0f;
        for (var i = 0; i < sizes.Length; i++)
        {
            total += sizes[i];
            sums[i] = total;
        }

        return sums;
    }

    // First index whose running sum reaches the target; -1 when none does.
    private static int LowerBound(float[] sums, float target)
    {
        // Sums before lo are below the target and those from hi on reach it. Taking the first
        // match skips a zero-area triangle, whose sum equals the one before it.
        int lo = 0, hi = sums.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (sums[mid] >= target)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo < sums.Length ? lo : -1;
    }

    /// <summary>
    /// Adds up the steps in list order without closing the loop, so callers sort first; fewer than
    /// two points give 0.
    /// </summary>
    private static float PathLength(List<Point> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            length += Vector3.Distance(points[i - 1].worldPosition3D, points[i].worldPosition3D);
        }

        return length;
    }
}
