using System.Globalization;
using System.Numerics;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Planet;

/// <summary>
/// The designers' planet viewer: a scene object with one body's mesh, turning, and what to draw over it
/// (the seam, the poles, the lookup grid and the data file's counts) as plain data. Lines are in the
/// body's local space (mesh units): draw them with <see cref="Root"/>'s transform, like the mesh.
/// </summary>
public sealed class PlanetViewer
{
    public const float TurnDegreesPerSecond = 20f;
    private const float Lift = 0.004f;
    private const int SamplesPerLine = 96;

    private PlanetViewer(SceneObject root, PlanetObject body, Mesh mesh)
    {
        Root = root;
        Body = body;
        Mesh = mesh;
    }

    public SceneObject Root { get; }

    public PlanetObject Body { get; }

    public Mesh Mesh { get; }

    /// <summary>The seam u = 0 = 1 from the south pole to the north pole.</summary>
    public IReadOnlyList<Vector3> SeamPolyline { get; private set; } = [];

    public Vector3 NorthPole { get; private set; }

    public Vector3 SouthPole { get; private set; }

    /// <summary>Cell borders of the lookup grid as a line list: two entries per segment.</summary>
    public IReadOnlyList<Vector3> GridLines { get; private set; } = [];

    /// <summary>Counts of the loaded data file, or the reason it is missing.</summary>
    public IReadOnlyList<string> TextLines { get; private set; } = [];

    /// <summary>Finds a body by its key ("Map_Cube", "Map_Cube_sat_0") or its public name, case-insensitively.</summary>
    public static PlanetObject? FindBody(IEnumerable<Planet> planets, string name)
    {
        foreach (var planet in planets)
        {
            foreach (var body in planet.Bodies)
            {
                if (string.Equals(body.planetName, name, StringComparison.OrdinalIgnoreCase)
                    || string.Equals(body.publicPlanetName, name, StringComparison.OrdinalIgnoreCase))
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>Builds the viewer scene for a body, or null when no body has that name or it has no mesh.</summary>
    public static PlanetViewer? Create(World world, IEnumerable<Planet> planets, string name)
    {
        var body = FindBody(planets, name);
        if (body?.planetMesh is null)
        {
            return null;
        }

        var root = new SceneObject(world, "planet");
        root.Transform.LocalScale = new Vector3(body.planetSize);
        root.AddComponent<PlanetViewerTurn>();
        var viewer = new PlanetViewer(root, body, body.planetMesh);
        if (!body.HasData)
        {
            body.Load();
        }

        viewer.BuildOverlay();
        return viewer;
    }

    private void BuildOverlay()
    {
        var locator = new UvLocator(Mesh);
        var vertices = Mesh.Vertices;
        var uv = Mesh.Uv;
        var top = 0;
        var bottom = 0;
        for (var i = 1; i < uv.Length; i++)
        {
            top = uv[i].Y > uv[top].Y ? i : top;
            bottom = uv[i].Y < uv[bottom].Y ? i : bottom;
        }

        NorthPole = vertices.Length > 0 ? vertices[top] : Vector3.Zero;
        SouthPole = vertices.Length > 0 ? vertices[bottom] : Vector3.Zero;

        // the corners of the map are the poles themselves, which no pole triangle holds at u = 0
        var seam = new List<Vector3>(SamplesPerLine + 1) { SouthPole * (1f + Lift) };
        for (var k = 1; k < SamplesPerLine; k++)
        {
            if (locator.TryLocate(new Vector2(0f, k / (float)SamplesPerLine), out var p))
            {
                seam.Add(p * (1f + Lift));
            }
        }

        seam.Add(NorthPole * (1f + Lift));
        SeamPolyline = seam;

        var lines = new List<Vector3>();
        var g = Math.Max(Body.gridSize, 1);
        for (var c = 0; c <= g; c++)
        {
            var t = c / (float)g;
            AddSurfaceLine(locator, lines, k => new Vector2(t, k));
            AddSurfaceLine(locator, lines, k => new Vector2(k, t));
        }

        GridLines = lines;
        TextLines = Describe();
    }

    private static void AddSurfaceLine(UvLocator locator, List<Vector3> lines, Func<float, Vector2> at)
    {
        Vector3? previous = null;
        for (var k = 0; k <= SamplesPerLine; k++)
        {
            if (!locator.TryLocate(at(k / (float)SamplesPerLine), out var p))
            {
                previous = null;
                continue;
            }

            p *= 1f + Lift;
            if (previous is { } a)
            {
                lines.Add(a);
                lines.Add(p);
            }

            previous = p;
        }
    }

    private List<string> Describe()
    {
        var b = Body;
        var text = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"{b.planetName} \"{b.publicPlanetName}\"  vertices {Mesh.VertexCount}  triangles {Mesh.Triangles.Length / 3}"),
            string.Create(CultureInfo.InvariantCulture, $"surface {b.PlanetSurface:F0}  width {b.width:F1}  height {b.height:F1}  size {b.planetSize:F0}  grid {b.gridSize}  bots {b.BotCounter}"),
        };
        if (b.Data is { } data)
        {
            var filed = 0;
            var emptyCells = 0;
            foreach (var cell in data.grid)
            {
                filed += cell.points.Count;
                emptyCells += cell.points.Count == 0 ? 1 : 0;
            }

            text.Add(string.Create(CultureInfo.InvariantCulture, $"points {data.PlanetPoints.Count}  in grid {filed}  empty cells {emptyCells}  boundary {data.Boundary.Count}  spawn points {data.ECSSpawnPoints.Count}"));
        }
        else
        {
            text.Add("MISSING DATA File for " + b.planetName);
        }

        return text;
    }
}
