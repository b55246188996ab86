using Clipper2Lib;

namespace PlanetTurf.Territory;

/// <summary>Value comparison of integer map positions without boxing.</summary>
internal sealed class Point64Comparer : IEqualityComparer<Point64>
{
    public static readonly Point64Comparer Instance = new();

    public bool Equals(Point64 x, Point64 y) => x.X == y.X && x.Y == y.Y;

    public int GetHashCode(Point64 obj) => System.HashCode.Combine(obj.X, obj.Y);
}
