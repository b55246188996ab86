using System.Numerics;
using CsCheck;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Platform.Tests.Geometry;

public class TriangulatorPropertyTests
{
    // Star-shaped around its centre, so always simple: angles at least half a degree apart (rounding
    // to floats cannot fold two vertices onto one ray) with gaps under 180 degrees, radii within a band.
    private static Gen<Vector2[]> Ring(float cx, float cy, float minRadius, float maxRadius)
    {
        return Gen.Int[0, 719].Array[3, 80].Select(Gen.Double[minRadius, maxRadius].Array[84], (steps, radii) =>
        {
            // The quarter angles keep every gap under 180 degrees, so the centre sees the whole ring.
            double[] sorted = [.. steps.Concat([0, 180, 360, 540]).Distinct().Order().Select(k => k * Math.PI / 360)];
            var ring = new List<Vector2>();
            for (int i = 0; i < sorted.Length; i++)
            {
                var p = new Vector2((float)(cx + (radii[i] * Math.Cos(sorted[i]))), (float)(cy + (radii[i] * Math.Sin(sorted[i]))));
                if (ring.Count == 0 || ring[^1] != p)
                {
                    ring.Add(p);
                }
            }

            return ring.ToArray();
        });
    }

    private static readonly Gen<(Vector2[] Outer, Vector2[][] Holes, Vector2[] Points)> Input =
        Ring(50, 50, 20, 48).Select(
            Gen.Bool,
            Ring(50, 50, 3, 15),
            Gen.Float[0, 100].Select(Gen.Float[0, 100], (x, y) => new Vector2(x, y)).Array[0, 300],
            Gen.Int[0, 20],
            (outer, withHole, hole, points, onContour) =>
            {
                // Some free points exactly on contour vertices and on axis-aligned grid lines.
                var all = new List<Vector2>(points);
                for (int i = 0; i < onContour && i < outer.Length; i++)
                {
                    all.Add(outer[i * 7 % outer.Length]);
                    all.Add(new Vector2(MathF.Round(all[i % all.Count].X), MathF.Round(all[i % all.Count].Y)));
                }

                Vector2[][] holes = withHole && RingStrictlyInside(hole, outer) ? [hole] : [];
                return (outer, holes, all.ToArray());
            });

    // The hole's radii are at most 15 around the shared centre; a long outer edge can still cut closer.
    private static bool RingStrictlyInside(Vector2[] hole, Vector2[] outer)
    {
        var centre = new Vector2(50, 50);
        for (int i = 0; i < outer.Length; i++)
        {
            if (MeshChecks.DistanceToSegment(centre, outer[i], outer[(i + 1) % outer.Length]) <= 16)
            {
                return false;
            }
        }

        return hole.Length >= 3;
    }

    [Fact]
    public void Random_simple_polygons_give_valid_constrained_Delaunay_meshes()
    {
        Input.Sample(input =>
        {
            // CsCheck samples on several threads; an instance is not thread-safe.
            var triangulator = new Triangulator();
            var mesh = new TriangleMesh();
            (Vector2[] outer, Vector2[][] holes, Vector2[] points) = input;
            triangulator.Triangulate(outer, [.. holes.SelectMany(h => h)], [.. holes.Select(h => h.Length)], points, mesh);
            if (MeshChecks.RingArea(outer) < 1e-3)
            {
                return;
            }

            MeshChecks.AssertValid(mesh, outer, holes, points);
        }, iter: 300);
    }

    [Fact]
    public void Arbitrary_rings_either_triangulate_or_report_a_crossing()
    {
        Gen<Vector2> point = Gen.Int[0, 12].Select(Gen.Int[0, 12], (x, y) => new Vector2(x * 8, y * 8));
        point.Array[3, 12].Select(point.Array[0, 12], point.Array[0, 40], (outer, hole, points) => (outer, hole, points)).Sample(input =>
        {
            var triangulator = new Triangulator();
            var mesh = new TriangleMesh();
            (Vector2[] outer, Vector2[] hole, Vector2[] points) = input;
            TriangulationStatus status = triangulator.Triangulate(outer, hole, hole.Length > 0 ? [hole.Length] : [], points, mesh);
            Assert.True(status is TriangulationStatus.Success or TriangulationStatus.SelfIntersection or TriangulationStatus.TooFewPoints or TriangulationStatus.Collinear, $"{status}: {mesh.Message}");
            Assert.Null(triangulator.CheckTopology());
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                Assert.Equal(1, RobustPredicates.Orient2D(mesh.Positions[mesh.Triangles[t]], mesh.Positions[mesh.Triangles[t + 1]], mesh.Positions[mesh.Triangles[t + 2]]));
            }
        }, iter: 3000);
    }
}
