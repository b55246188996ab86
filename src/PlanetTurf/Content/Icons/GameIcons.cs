using System.Numerics;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Content.Icons;

/// <summary>
/// The game's icon shapes (the revive heart, the ranking crown, the award star), as triangles in a unit
/// box, made once by code.
/// </summary>
public sealed class GameIcons : IIconSource
{
    public const string Heart = "Heart";
    public const string Crown = "Crown";
    public const string Star = "Star";

    public const int HeartSegments = 72;

    private static readonly Dictionary<string, Vector2[]> s_icons = new(StringComparer.Ordinal)
    {
        [Heart] = Wound(BuildHeart()),
        [Crown] = Wound(BuildCrown()),
        [Star] = Wound(BuildStar()),
    };

    public static IReadOnlyCollection<string> Names => s_icons.Keys;

    public bool TryGetIcon(string name, out ReadOnlyMemory<Vector2> triangles)
    {
        if (s_icons.TryGetValue(name, out var found))
        {
            triangles = found;
            return true;
        }

        triangles = default;
        return false;
    }

    /// <summary>Every triangle's corners counter-clockwise on a y-down screen, as the back end wants them.</summary>
    private static Vector2[] Wound(List<Vector2> triangles)
    {
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            if (((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y)) > 0f)
            {
                (triangles[i + 1], triangles[i + 2]) = (c, b);
            }
        }

        return [.. triangles];
    }

    /// <summary>The classic heart curve, scaled to fill the unit box, fanned from a point inside it.</summary>
    private static List<Vector2> BuildHeart()
    {
        var outline = new Vector2[HeartSegments];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < HeartSegments; i++)
        {
            var t = i * 2f * MathF.PI / HeartSegments;
            var s = MathF.Sin(t);
            var x = 16f * s * s * s;
            var y = -((13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t));
            outline[i] = new Vector2(x, y);
            min = Vector2.Min(min, outline[i]);
            max = Vector2.Max(max, outline[i]);
        }

        var span = max - min;
        for (var i = 0; i < HeartSegments; i++)
        {
            outline[i] = (outline[i] - min) / span;
        }

        // the curve's origin sits between the lobes and the tip, and sees the whole outline
        var centre = -min / span;
        var fan = new List<Vector2>(HeartSegments * 3);
        for (var i = 0; i < HeartSegments; i++)
        {
            fan.Add(centre);
            fan.Add(outline[(i + 1) % HeartSegments]);
            fan.Add(outline[i]);
        }

        return fan;
    }

    /// <summary>Five points round the box's centre, the inner corners at 0.45 of the tips' radius.</summary>
    private static List<Vector2> BuildStar()
    {
        var centre = new Vector2(0.5f);
        const float radius = 0.5f;
        const float inner = radius * 0.45f;
        var star = new List<Vector2>(30);
        for (var i = 0; i < 5; i++)
        {
            var a0 = (-90f + (i * 72f)) * (MathF.PI / 180f);
            var a1 = a0 + (36f * MathF.PI / 180f);
            var a2 = a0 - (36f * MathF.PI / 180f);
            var tip = centre + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius);
            var right = centre + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner);
            var left = centre + (new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * inner);
            star.AddRange([tip, left, right, centre, right, left]);
        }

        return star;
    }

    /// <summary>A band with three spikes, each with a ball on its tip.</summary>
    private static List<Vector2> BuildCrown()
    {
        const float baseTop = 0.55f;
        const float tipY = 0.05f;
        const float ball = 0.06f;
        const int ballSegments = 12;
        var crown = new List<Vector2>
        {
            new(0f, baseTop), new(0f, 1f), new(1f, 1f),
            new(0f, baseTop), new(1f, 1f), new(1f, baseTop),
        };
        for (var i = 0; i < 3; i++)
        {
            var cx = 0.17f + (i * 0.33f);

            // the spike reaches a little into the band, so no seam shows between them
            crown.AddRange([new Vector2(cx, tipY), new Vector2(cx - 0.2f, baseTop + 0.01f), new Vector2(cx + 0.2f, baseTop + 0.01f)]);
            var tip = new Vector2(cx, tipY);
            for (var k = 0; k < ballSegments; k++)
            {
                var a0 = k * 2f * MathF.PI / ballSegments;
                var a1 = (k + 1) * 2f * MathF.PI / ballSegments;
                crown.AddRange([tip, tip + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * ball), tip + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * ball)]);
            }
        }

        return crown;
    }
}
