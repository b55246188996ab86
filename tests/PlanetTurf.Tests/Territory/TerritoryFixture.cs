using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Tests.Territory;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TerritoryCollection
{
    public const string Name = "Territory";
}

/// <summary>
/// A small match on a cylinder planet: the map's x wraps once around a cylinder of circumference 100
/// and y is its height, so seam points meet in 3D and map areas are plain rectangles.
/// </summary>
public sealed class TerritoryFixture : IDisposable
{
    public const float Radius = 100f / (2f * MathF.PI);

    private readonly Action<LogLevel, string> _listener;

    public TerritoryFixture()
    {
        World = new World();
        World.MakeCurrent();
        Log.ConsoleEnabled = false;
        GameManager.Constants = new Constants { Debug = true };
        new SceneObject("GameManager").AddComponent<GameManager>();
        Spawn = new SceneObject("SpawnManager").AddComponent<SpawnManager>();
        Map = new SceneObject("WorldMapManager").AddComponent<WorldMapManager>();
        new SceneObject("PoolManager").AddComponent<PoolManager>();
        Map.SetPlanetPoints([Corner(0, 1), Corner(1, 1), Corner(0, 0), Corner(1, 0)], 8);
        _listener = (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                Errors.Add(message);
            }
        };
        Log.MessageLogged += _listener;
    }

    public World World { get; }

    public SpawnManager Spawn { get; }

    public WorldMapManager Map { get; }

    public List<string> Errors { get; } = [];

    public static Point Pt(float x, float y)
    {
        var uv = new Vector2(x / 100f, y / 100f);
        var angle = uv.X * 2f * MathF.PI;
        var pos = new Vector3(Radius * MathF.Cos(angle), y, Radius * MathF.Sin(angle));
        var normal = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        return new Point(pos, normal, uv, 1) { isEdgeOfTheWorld = x == 0f || x == 100f };
    }

    public static List<Point> Ring(params (float X, float Y)[] corners)
    {
        var ring = new List<Point>(corners.Length);
        foreach (var (x, y) in corners)
        {
            ring.Add(Pt(x, y));
        }

        return ring;
    }

    /// <summary>An axis-aligned rectangle, anticlockwise, with a vertex every <paramref name="step"/> units.</summary>
    public static List<Point> Rect(float x0, float y0, float x1, float y1, float step = 1f)
    {
        var ring = new List<Point>();
        void Edge(float ax, float ay, float bx, float by)
        {
            var n = (int)MathF.Round(MathF.Max(MathF.Abs(bx - ax), MathF.Abs(by - ay)) / step);
            for (var i = 0; i < n; i++)
            {
                ring.Add(Pt(ax + ((bx - ax) * i / n), ay + ((by - ay) * i / n)));
            }
        }

        Edge(x0, y0, x1, y0);
        Edge(x1, y0, x1, y1);
        Edge(x1, y1, x0, y1);
        Edge(x0, y1, x0, y0);
        return ring;
    }

    public (Character Player, MirrorCharacter Mirror) CreatePlayer(int ownerId, bool ia = false)
    {
        var (character, mirror) = MakePlayer(ownerId, ia);
        Spawn.AddPlayer(character);
        return (character, mirror);
    }

    /// <summary>A player and its mirror in the current world, known to no spawner.</summary>
    public static (Character Player, MirrorCharacter Mirror) MakePlayer(int ownerId, bool ia = false)
    {
        var character = new SceneObject("Player" + ownerId).AddComponent<Character>();
        character.OwnerId = ownerId;
        character.IA = ia;
        var mirrorObj = new SceneObject("Mirror" + ownerId);
        mirrorObj.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        mirrorObj.AddComponent<Rigidbody2D>();
        var mirror = mirrorObj.AddComponent<MirrorCharacter>();
        mirror.Owner = character;
        character.references.MirrorCharacter = mirror;
        return (character, mirror);
    }

    /// <summary>A player whose start territory is <paramref name="ring"/>, standing at <paramref name="at"/> inside it.</summary>
    public (Character Player, MirrorCharacter Mirror) StartPlayer(int ownerId, List<Point> ring, Vector2 at, bool ia = false)
    {
        var (player, mirror) = CreatePlayer(ownerId, ia);
        mirror.Init(ring);
        Place(mirror, at);
        World.Tick();
        return (player, mirror);
    }

    public static void Place(MirrorCharacter mirror, Vector2 mapPosition)
    {
        var p = Pt(mapPosition.X, mapPosition.Y);
        mirror.LastPoint = mirror.ActualPoint ?? p;
        mirror.ActualPoint = p;
        mirror.Move(p.uvcoordinate);
    }

    /// <summary>Walks the player along the map path as the player component would, one physics step per trail point.</summary>
    public void Walk(MirrorCharacter mirror, float step, params (float X, float Y)[] path) => Walk(World, mirror, step, path);

    /// <summary>The walk of <see cref="Walk(MirrorCharacter, float, ValueTuple{float, float}[])"/> in any world.</summary>
    public static void Walk(World world, MirrorCharacter mirror, float step, params (float X, float Y)[] path)
    {
        for (var k = 1; k < path.Length; k++)
        {
            var a = new Vector2(path[k - 1].X, path[k - 1].Y);
            var b = new Vector2(path[k].X, path[k].Y);
            var delta = b - a;
            if (MathF.Abs(delta.X) > 50f)
            {
                // Across the seam: walk the short way round.
                b.X += delta.X > 0 ? -100f : 100f;
            }

            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (var i = 1; i <= n; i++)
            {
                var q = Vector2.Lerp(a, b, (float)i / n);
                q.X = ((q.X % 100f) + 100f) % 100f;
                Place(mirror, q);
                mirror.AddPoint(mirror.ActualPoint!);
                world.Tick();
            }
        }
    }

    public static float Area(FlatZone zone) => MathUtils.GetPolygonSurface(zone.ZonePoints);

    public void Dispose()
    {
        Log.MessageLogged -= _listener;

        // destroyed first, so the run-wide mesh pool made by its territories lets go of this world
        Match.WorldCleanup.DestroyAll(World);
    }

    /// <summary>The stored planet point at a map corner, as the planet's point data holds it.</summary>
    public static Point Corner(float u, float v)
    {
        var p = Pt(u * 100f, v * 100f);
        p.triangleIndex = -2;
        p.isEdgeOfTheWorld = false;
        return p;
    }
}
