/*
 * Treats vectors less than 1e-4 apart as equal; the constant hash keeps equal vectors from hashing
 * differently.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace PlanetTurf.Platform.Tests.Physics3D;

internal sealed class ApproxVector3 : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

    public int GetHashCode([DisallowNull] Vector3 obj) => 0;
}
