/*
 * Carries one decoration point's planet position, map position and normal as an immutable value
 * keyed by id. The operators and the hash follow the same id, so points with equal ids but
 * different positions count as one entry in a set or dictionary.
 */
using System.Numerics;

namespace PlanetTurf.Territory;

/// <summary>One spread point of the planet where a decoration may stand; equal by <see cref="id"/> alone.</summary>
public readonly struct ECSPoint(int id, Vector3 worldPosition3D, Vector2 worldPosition2D, Vector3 worldNormal) : IEquatable<ECSPoint>
{
    public readonly int id = id;
    public readonly Vector3 worldPosition3D = worldPosition3D;
    public readonly Vector2 worldPosition2D = worldPosition2D;
    public readonly Vector3 worldNormal = worldNormal;

    /// <summary>
    /// The id comes from the caller; the point's own index is not read.
    /// </summary>
    public ECSPoint(int id, TesslyClass.Point point)
        : this(id, point.worldPosition3D, point.worldPosition2D, point.worldNormal)
    {
    }

    public bool Equals(ECSPoint other) => id == other.id;

    public override bool Equals(object? obj) => obj is ECSPoint other && Equals(other);

    public override int GetHashCode() => id;

    public static bool operator ==(ECSPoint left, ECSPoint right) => left.Equals(right);

    public static bool operator !=(ECSPoint left, ECSPoint right) => !left.Equals(right);
}
