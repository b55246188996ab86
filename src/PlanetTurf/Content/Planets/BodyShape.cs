using System.Numerics;

namespace PlanetTurf.Content.Planets;

/// <summary>
/// A closed body as a deformation of the unit sphere: the surface point for a sphere texture coordinate
/// (u around from the seam, v from the south pole at 0 to the north pole at 1), in mesh units.
/// </summary>
public abstract class BodyShape
{
    /// <summary>Text that changes whenever the shape changes; part of the bake hash.</summary>
    public abstract string Signature { get; }

    public abstract Vector3 Evaluate(float u, float v);

    /// <summary>The unit direction of the plain sphere: poles on ±y, the seam in the plane z = 0 towards +x.</summary>
    public static Vector3 SphereDirection(float u, float v)
    {
        var theta = MathF.PI * (1f - v);
        var phi = 2f * MathF.PI * u;
        var s = MathF.Sin(theta);
        return new Vector3(s * MathF.Cos(phi), MathF.Cos(theta), s * MathF.Sin(phi));
    }
}
