/*
 * Supplies the territory benchmarks with a world, players and point rings. CreateWorld has to run
 * first, because CreatePlayer registers with the SpawnManager instance made there. Shapes are
 * given in map units from 0 to 100 and pass through Pt, which wraps x around a cylinder and keeps
 * y as height.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Benchmarks;

/// <summary>A small match on a cylinder planet for the territory benchmarks.</summary>
internal static class TerritoryBench
{
    /// <summary>
    /// Gives the cylinder a circumference of 100 (radius about 15.9), so one map unit is equally
    /// long around the planet and along its height.
    /// </summary>
    private const float Radius = 100f / (2f * MathF.PI);

    public static World CreateWorld()
    {
        var world = new World();
        world.MakeCurrent();
        GameManager.Constants = new Constants();
        new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("SpawnManager").AddComponent<SpawnManager>();
        var map = new SceneObject("WorldMapManager").AddComponent<WorldMapManager>();
        map.SetPlanetPoints([Pt(0, 100), Pt(100, 100), Pt(0, 0), Pt(100, 0)], 8);
        new SceneObject("PoolManager").AddComponent<PoolManager>();
        return world;
    }

    /// <summary>
    /// Links character and mirror in both directions before adding the player to the spawner. Only
    /// ids above 1 set IA, so id 1 is the one player without it.
    /// </summary>
    public static (Character Player, MirrorCharacter Mirror) CreatePlayer(int id)
    {
        var character = new SceneObject("Player" + id).AddComponent<Character>();
        character.OwnerId = id;
        character.IA = id > 1;
        var obj = new SceneObject("Mirror" + id);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        obj.AddComponent<Rigidbody2D>();
        var mirror = obj.AddComponent<MirrorCharacter>();
        mirror.Owner = character;
        character.references.MirrorCharacter = mirror;
        SpawnManager.Instance!.AddPlayer(character);
        return (character, mirror);
    }

    /// <summary>
    /// For example, (25, 40) gives uv (0.25, 0.4) and a quarter turn: position about (0, 40, 15.9),
    /// normal about (0, 0, 1).
    /// </summary>
    public static Point Pt(float x, float y)
    {
        var uv = new Vector2(x / 100f, y / 100f);
        var a = uv.X * 2f * MathF.PI;
        return new Point(new Vector3(Radius * MathF.Cos(a), y, Radius * MathF.Sin(a)), new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), uv, 1);
    }

    public static void Place(MirrorCharacter mirror, Vector2 at)
    {
        var p = Pt(at.X, at.Y);
        // Runs before ActualPoint is overwritten, so the old position becomes the last one; on a
        // first placement both are the new point.
        mirror.LastPoint = mirror.ActualPoint ?? p;
        mirror.ActualPoint = p;
        mirror.Move(p.uvcoordinate);
    }

    /// <summary>
    /// Walks the four sides from (x0, y0), each side including its first corner and leaving its
    /// last to the next, so no corner appears twice and the ring is not closed by a repeat. A count
    /// that is not a multiple of 4 is rounded down: 10 gives 8 points.
    /// </summary>
    public static List<Point> Square(float x0, float y0, float x1, float y1, int count)
    {
        var ring = new List<Point>(count);
        var per = count / 4;
        for (var i = 0; i < per; i++)
        {
            var t = (float)i / per;
            ring.Add(Pt(x0 + ((x1 - x0) * t), y0));
        }

        for (var i = 0; i < per; i++)
        {
            var t = (float)i / per;
            ring.Add(Pt(x1, y0 + ((y1 - y0) * t)));
        }

        for (var i = 0; i < per; i++)
        {
            var t = (float)i / per;
            ring.Add(Pt(x1 - ((x1 - x0) * t), y1));
        }

        for (var i = 0; i < per; i++)
        {
            var t = (float)i / per;
            ring.Add(Pt(x0, y1 - ((y1 - y0) * t)));
        }

        return ring;
    }

    public static List<Point> Circle(Vector2 center, float r, int count)
    {
        var ring = new List<Point>(count);
        for (var i = 0; i < count; i++)
        {
            var a = i * 2f * MathF.PI / count;
            ring.Add(Pt(center.X + (r * MathF.Cos(a)), center.Y + (r * MathF.Sin(a))));
        }

        return ring;
    }

    /// <summary>
    /// The fraction i / count never reaches 1, so b is left out and a following line can start at b
    /// without a duplicate point.
    /// </summary>
    public static void Line(List<Point> into, Vector2 a, Vector2 b, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var q = Vector2.Lerp(a, b, (float)i / count);
            into.Add(Pt(q.X, q.Y));
        }
    }
}
