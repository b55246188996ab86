/*
 * Normalises the direction on construction, so GetPoint takes a true distance along the ray; a
 * zero direction becomes +z.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Mathx;

/// <summary>A half-line with a normalised direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var l = direction.Length();
        Direction = l > 0f ? direction / l : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
