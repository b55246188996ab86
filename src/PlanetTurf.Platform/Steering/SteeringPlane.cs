using System.Numerics;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Platform.Steering;

/// <summary>The plane an agent steers in: its normal and the heading that is direction 0.</summary>
public readonly record struct SteeringPlane(Vector3 Normal, Vector3 Heading, Vector3 Side)
{
    /// <summary>The part of <paramref name="v"/> that lies in the plane.</summary>
    public Vector3 Project(Vector3 v) => v - (Normal * Vector3.Dot(v, Normal));

    public static SteeringPlane From(Vector3 normal, Vector3 heading)
    {
        var n = MathUtil.NormalizeSafe(normal);
        var h = MathUtil.NormalizeSafe(heading - (n * Vector3.Dot(heading, n)));
        if (h == Vector3.Zero)
        {
            h = MathUtil.NormalizeSafe(Vector3.Cross(n, Vector3.UnitX));
            if (h == Vector3.Zero)
            {
                h = MathUtil.NormalizeSafe(Vector3.Cross(n, Vector3.UnitY));
            }
        }

        // a quarter turn from the heading in the plane; directions go round from heading toward it
        return new SteeringPlane(n, h, Vector3.Cross(n, h));
    }
}
