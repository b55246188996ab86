using System.Numerics;
using PlanetTurf.Planet;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Content.Planets;

/// <summary>
/// The four planets in home-screen order, each with its satellites. Sizes, bots and grids are set per body;
/// the comments say why.
/// </summary>
/// <remarks>
/// Sizes are chosen by surface (listed sizes; play is at <see cref="PlayScale"/> of them, so surfaces are
/// 0.36 of these): the main planets grow from about 27 000 to 33 000 units² through the
/// progression (a lap takes 30 to 45 s at the planets' speeds of 10 to 12 units per second), satellites are
/// about half that (13 000 to 15 000 units²) for short matches with 4 or 5 bots. The grid of 16 × 16 cells
/// holds about 12 points each on these meshes: 9 cells compared by a neighbour search stay under 120 points.
/// </remarks>
public static class PlanetCatalog
{
    // 64 × 48 gives 3 183 vertices: smooth at play distance, cheap for the lookup and the triangulation;
    // 48 rings put a row exactly at v = 0.5 and 64 columns divide evenly into every grid used here.
    public const int DefaultSegments = 64;
    public const int DefaultRings = 48;

    public static IReadOnlyList<PlanetDefinition> Definitions { get; } =
    [
        new(
            // The first planet: flat faces are easy to read and steer on, so the full default crowd of 7 bots.
            new BodyDefinition("Map_Cube", "Sugar Cube", new StarShape("Map_Cube", Implicit.RoundedBox(new Vector3(1f), 6f)), 53f, 7, 1f, 16),
            [
                // Dimpled faces make landmarks; a smaller body and fewer bots for a quick satellite match.
                new BodyDefinition("Dice", "Dice", new StarShape("Dice", Implicit.Dimpled(Implicit.RoundedBox(new Vector3(1f), 10f), DicePips(), 0.16f)), 40f, 5, 1f, 16),
                // Long and flat: the minimap frames its long side, so it is zoomed in a little (ratio above 1).
                new BodyDefinition("Brick", "Brick", new StarShape("Brick", Implicit.RoundedBox(new Vector3(1.3f, 0.65f, 0.8f), 5f)), 42f, 5, 1.2f, 16),
            ],
            // each planet's last satellite opens one locked start shape, echoing the planet's look
            "square"),
        new(
            // Long thin horns: the girth (map x) is short, so fewer bots (6) keep the horns from jamming;
            // the bounds overstate a crescent's size, so the minimap zooms in (1.3).
            new BodyDefinition(
                "Map_Croissant",
                "Croissant",
                new TubeShape("Map_Croissant", 200f, 0.8f, 0.45f, 0.75f, 7, 0.07f, 0.8f),
                76f,
                6,
                1.3f,
                16),
            [
                new BodyDefinition("Bean", "Bean", new TubeShape("Bean", 120f, 0.6f, 0.5f, 0.45f, 0, 0f, 0.9f), 42f, 4, 1.1f, 16),
                new BodyDefinition("Baguette", "Baguette", new TubeShape("Baguette", 45f, 3f, 0.3f, 0.3f, 0, 0f, 1f, 0.12f), 67f, 5, 1.4f, 16),
                new BodyDefinition("Bun", "Bun", new StarShape("Bun", Bun), 40f, 5, 1f, 16),
            ],
            "drop"),
        new(
            // Round and friendly despite the head: 8 bots for a livelier third planet.
            new BodyDefinition("mapDuck", "Duck", new StarShape("mapDuck", Implicit.Blobs(DuckBlobs(1f), 3.5f)), 71f, 8, 1f, 16),
            [
                new BodyDefinition("Egg", "Egg", new StarShape("Egg", Egg), 40f, 4, 1f, 16),
                new BodyDefinition("Duckling", "Duckling", new StarShape("Duckling", Implicit.Blobs(DucklingBlobs(), 3f)), 40f, 5, 1f, 16),
            ],
            "flower"),
        new(
            // The last planet: sharp facets and a pointed pavilion make it the hardest, with the most bots (9).
            new BodyDefinition("Map_Diamond", "Diamond", new StarShape("Map_Diamond", Implicit.Facets(BrilliantCut(), 90f)), 64f, 9, 1f, 16),
            [
                new BodyDefinition("Ruby", "Ruby", new StarShape("Ruby", Implicit.Facets(EmeraldCut(), 70f)), 45f, 5, 1.1f, 16),
                new BodyDefinition("Crystal", "Crystal", new StarShape("Crystal", Implicit.Facets(CrystalCut(), 60f)), 48f, 5, 1.2f, 16),
                new BodyDefinition("Pearl", "Pearl", new StarShape("Pearl", Pearl), 36f, 4, 1f, 16),
            ]),
    ];

    /// <summary>Builds every planet with its meshes and the measures the game reads from them.</summary>
    public static List<Planet.Planet> CreatePlanets()
    {
        var planets = new List<Planet.Planet>(Definitions.Count);
        foreach (var definition in Definitions)
        {
            planets.Add(CreatePlanet(definition));
        }

        return planets;
    }

    /// <summary>A planet whose bodies build their meshes and measures when first used.</summary>
    public static Planet.Planet CreatePlanet(PlanetDefinition definition)
    {
        var planet = new Planet.Planet
        {
            MainPlanetObject = CreateBody(definition.Main),
            SatelliteObject = [.. definition.Satellites.Select(CreateBody)],
            UnlockSkin = definition.UnlockSkin,
        };

        // named after the main body's mesh, as the mesh will be named, without building it
        planet.MainPlanetObject.planetName = definition.Main.MeshName;
        for (var i = 0; i < planet.SatelliteObject.Length; i++)
        {
            planet.SatelliteObject[i].planetName = Planet.Planet.SatelliteName(definition.Main.MeshName, i);
        }

        return planet;
    }

    /// <summary>
    /// All bodies are played at this share of their listed size: at the full size a start territory
    /// is a tenth of a percent and a good capture barely moves the score.
    /// </summary>
    public const float PlayScale = 0.6f;

    public static PlanetObject CreateBody(BodyDefinition definition)
    {
        var body = new PlanetObject
        {
            publicPlanetName = definition.PublicName,
            planetSize = definition.PlanetSize * PlayScale,
            BotCounter = definition.BotCounter,
            minimapRatio = definition.MinimapRatio,
            gridSize = definition.GridSize,
        };
        body.BuildMeshOnDemand(
            () => UvSphereBuilder.Build(definition.MeshName, definition.Shape, definition.Segments, definition.Rings),
            static b => Planet.Planet.FillBodyMeasures(b));
        return body;
    }

    private static Vector3[] DicePips()
    {
        var pips = new List<Vector3>();
        const float o = 1.04f;
        const float s = 0.45f;
        void Face(Vector3 normal, Vector3 right, Vector3 up, (float X, float Y)[] spots)
        {
            foreach (var (x, y) in spots)
            {
                pips.Add((normal * o) + (right * (x * s)) + (up * (y * s)));
            }
        }

        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, [(0, 0)]);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, [(-1, -1), (-1, 0), (-1, 1), (1, -1), (1, 0), (1, 1)]);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, [(-1, -1), (1, 1)]);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, [(-1, -1), (0, 0), (1, 1), (-1, 1), (1, -1)]);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, [(-1, -1), (0, 0), (1, 1)]);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, [(-1, -1), (1, 1), (-1, 1), (1, -1)]);
        return [.. pips];
    }

    private static (Vector3 Centre, Vector3 Radii)[] DuckBlobs(float scale) =>
    [
        (new Vector3(0f, -0.2f, -0.1f) * scale, new Vector3(0.72f, 0.52f, 0.95f) * scale),
        (new Vector3(0f, 0.52f, 0.42f) * scale, new Vector3(0.44f, 0.44f, 0.44f) * scale),
        (new Vector3(0f, 0.45f, 0.9f) * scale, new Vector3(0.24f, 0.1f, 0.26f) * scale),
        (new Vector3(0f, 0.05f, -0.95f) * scale, new Vector3(0.3f, 0.16f, 0.3f) * scale),
    ];

    private static (Vector3 Centre, Vector3 Radii)[] DucklingBlobs() =>
    [
        (new Vector3(0f, -0.25f, 0f), new Vector3(0.7f, 0.6f, 0.75f)),
        (new Vector3(0f, 0.45f, 0.25f), new Vector3(0.52f, 0.5f, 0.5f)),
        (new Vector3(0f, 0.38f, 0.78f), new Vector3(0.22f, 0.12f, 0.2f)),
    ];

    private static float Egg(Vector3 p)
    {
        var girth = 0.72f * (1f - (0.16f * p.Y));
        return (((p.X * p.X) + (p.Z * p.Z)) / (girth * girth)) + (p.Y * p.Y) - 1f;
    }

    private static float Bun(Vector3 p)
    {
        var q = new Vector3(p.X, p.Y / 0.72f, p.Z);
        var length = q.Length();
        var around = (p.X * p.X) + (p.Z * p.Z);
        // ribs fade towards the poles, where they would crowd into spikes
        var fade = length > 1e-6f ? around / (length * length) : 0f;
        return length - (1f + (0.07f * fade * MathF.Cos(8f * MathF.Atan2(p.Z, p.X))));
    }

    private static float Pearl(Vector3 p) => p.Length() - (1f + (0.025f * Implicit.Wobble(p, 1.3f)));

    // Table on top, crown facets, a 16-sided girdle and a pavilion that meets in a point at the south pole.
    private static (Vector3 Normal, float Offset)[] BrilliantCut() =>
    [
        (Vector3.UnitY, 0.42f),
        .. Implicit.Ring(8, 1.1f, 0.78f),
        .. Implicit.Ring(8, 0.55f, 0.92f, 0.5f),
        .. Implicit.Ring(16, 0f, 1f),
        .. Implicit.RingThrough(8, -0.95f, new Vector3(0f, -0.95f, 0f)),
        .. Implicit.RingThrough(8, -1.6f, new Vector3(0f, -0.75f, 0f), 0.5f),
    ];

    // A long octagonal step cut: flat table, bevelled sides.
    private static (Vector3 Normal, float Offset)[] EmeraldCut() =>
    [
        (Vector3.UnitY, 0.4f),
        (-Vector3.UnitY, 0.45f),
        (Vector3.UnitX, 1.15f),
        (-Vector3.UnitX, 1.15f),
        (Vector3.UnitZ, 0.75f),
        (-Vector3.UnitZ, 0.75f),
        (new Vector3(1f, 0f, 1f), 1.25f),
        (new Vector3(-1f, 0f, 1f), 1.25f),
        (new Vector3(1f, 0f, -1f), 1.25f),
        (new Vector3(-1f, 0f, -1f), 1.25f),
        .. Implicit.Ring(8, 1.2f, 0.85f, 0.5f),
        .. Implicit.Ring(8, -1.2f, 0.9f, 0.5f),
    ];

    // A hexagonal prism standing on the pole axis, pointed at both ends.
    private static (Vector3 Normal, float Offset)[] CrystalCut() =>
    [
        .. Implicit.Ring(6, 0f, 0.5f),
        .. Implicit.RingThrough(6, 0.75f, new Vector3(0f, 1f, 0f)),
        .. Implicit.RingThrough(6, -0.75f, new Vector3(0f, -1f, 0f)),
    ];
}
