using System.Numerics;

namespace PlanetTurf.Platform.Tests.Physics3D;

/// <summary>The fixtures' own promise: every face of the closed ones points outward.</summary>
public sealed class MeshesTests
{
    [Fact]
    public void Fixture_faces_point_away_from_the_centre()
    {
        foreach (var mesh in new[] { Meshes.Cube(1), Meshes.UvSphere(8, 12) })
        {
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
                // Pole triangles of the sphere have no area; only real faces have a side.
                Assert.True(n.Length() < 1e-6f || Vector3.Dot(n, centre) > 0, $"triangle {i / 3} faces inward");
            }
        }
    }
}
