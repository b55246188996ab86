using System.Numerics;

namespace PlanetTurf.Content.Planets;

/// <summary>Implicit building blocks for the bodies (negative inside, 0 on the surface).</summary>
public static class Implicit
{
    /// <summary>A box with rounded edges; a higher power gives sharper edges.</summary>
    public static Func<Vector3, float> RoundedBox(Vector3 halfSize, float power) => p =>
        MathF.Pow(
            MathF.Pow(MathF.Abs(p.X / halfSize.X), power) + MathF.Pow(MathF.Abs(p.Y / halfSize.Y), power) + MathF.Pow(MathF.Abs(p.Z / halfSize.Z), power),
            1f / power) - 1f;

    /// <summary>A convex cut: the intersection of half-spaces n·p ≤ h, its edges softened by a log-sum-exp.</summary>
    public static Func<Vector3, float> Facets((Vector3 Normal, float Offset)[] planes, float sharpness)
    {
        var normals = new Vector3[planes.Length];
        var offsets = new float[planes.Length];
        for (var i = 0; i < planes.Length; i++)
        {
            normals[i] = Vector3.Normalize(planes[i].Normal);
            offsets[i] = planes[i].Offset;
        }

        return p =>
        {
            var max = float.NegativeInfinity;
            for (var i = 0; i < normals.Length; i++)
            {
                max = MathF.Max(max, Vector3.Dot(normals[i], p) - offsets[i]);
            }

            var sum = 0f;
            for (var i = 0; i < normals.Length; i++)
            {
                sum += MathF.Exp(sharpness * (Vector3.Dot(normals[i], p) - offsets[i] - max));
            }

            return max + (MathF.Log(sum) / sharpness);
        };
    }

    /// <summary>Ellipsoid blobs that melt into each other (blend lower = softer joints).</summary>
    public static Func<Vector3, float> Blobs((Vector3 Centre, Vector3 Radii)[] blobs, float blend) => p =>
    {
        var field = 0f;
        foreach (var (centre, radii) in blobs)
        {
            var q = (p - centre) / radii;
            field += MathF.Exp(-blend * (q.LengthSquared() - 1f));
        }

        return 1f - field;
    };

    /// <summary>Cuts dimples out of a body: shallow spheres centred just outside its surface.</summary>
    public static Func<Vector3, float> Dimpled(Func<Vector3, float> body, Vector3[] centres, float radius) => p =>
    {
        var f = body(p);
        foreach (var c in centres)
        {
            f = MathF.Max(f, radius - Vector3.Distance(p, c));
        }

        return f;
    };

    /// <summary>Planes around the y axis: <paramref name="count"/> normals tilted by <paramref name="rise"/> (y component).</summary>
    public static IEnumerable<(Vector3 Normal, float Offset)> Ring(int count, float rise, float offset, float phase = 0f)
    {
        for (var i = 0; i < count; i++)
        {
            var a = (2f * MathF.PI * (i + phase)) / count;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(a), rise, MathF.Sin(a)));
            yield return (n, offset);
        }
    }

    /// <summary>Planes through a given point (the tip of a cut), tilted by <paramref name="rise"/>.</summary>
    public static IEnumerable<(Vector3 Normal, float Offset)> RingThrough(int count, float rise, Vector3 through, float phase = 0f)
    {
        foreach (var (n, _) in Ring(count, rise, 0f, phase))
        {
            yield return (n, Vector3.Dot(n, through));
        }
    }

    /// <summary>Gentle deterministic waviness for stones and pearls.</summary>
    public static float Wobble(Vector3 p, float seed) =>
        (MathF.Sin((3.1f * p.X) + seed) * MathF.Sin((2.7f * p.Y) + (1.7f * seed)) * MathF.Sin((3.3f * p.Z) + (0.6f * seed))) +
        (0.5f * MathF.Sin((5.3f * p.X) + (6.1f * p.Z) + seed) * MathF.Cos((4.7f * p.Y) - seed));
}
