/*
 * Builds the geometry and scene objects that the 2D physics tests share. Path helpers return plain
 * vertex arrays, which Polygon or MovingBox-style helpers turn into a named SceneObject with its
 * collider in the given world. Polygon adds no Rigidbody2D and MovingBox does, so the choice of
 * helper decides whether a shape counts as standing still.
 */
using System.Numerics;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Physics2D;

internal static class Shapes2D
{
    /// <summary>A U opening upwards: arms x 0..2 and 4..6, base y 0..2, arms up to y 6.</summary>
    public static readonly Vector2[] U =
    [
        new(0, 0), new(6, 0), new(6, 6), new(4, 6), new(4, 2), new(2, 2), new(2, 6), new(0, 6),
    ];

    public static Vector2[] Square(float x0, float y0, float size) =>
        [new(x0, y0), new(x0 + size, y0), new(x0 + size, y0 + size), new(x0, y0 + size)];

    /// <summary>A noisy star-shaped ring around c: concave everywhere, like a territory outline.</summary>
    public static Vector2[] Ring(Vector2 c, float radius, int count, int seed)
    {
        var rng = new Random(seed);
        var pts = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var a = 2 * MathF.PI * i / count;
            // The factor runs from 0.6 to 1, so a radius of 40 gives vertices 24 to 40 from c.
            // Angles only increase, so the outline never crosses itself.
            var r = radius * (0.6f + (0.4f * (float)rng.NextDouble()));
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return pts;
    }

    public static PolygonCollider2D Polygon(World world, string name, Vector2[] path, bool trigger = true)
    {
        var obj = new SceneObject(world, name);
        var poly = obj.AddComponent<PolygonCollider2D>();
        poly.IsTrigger = trigger;
        poly.SetPath(path);
        return poly;
    }

    public static BoxCollider2D MovingBox(World world, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = new Vector3(position, 0);
        obj.AddComponent<Rigidbody2D>();
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>Plain even-odd test over every edge, to check the indexed one against.</summary>
    public static bool NaiveContains(Vector2[] ring, Vector2 p)
    {
        var inside = false;
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            // The first test skips level edges, so the division is never by zero, and counts a
            // vertex at p.Y once. For U and (3, 4), only the edges at x = 6 and x = 4 lie to the
            // right: two flips, so outside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
