/*
 * Validates a triangulation against its input without trusting the triangulator's own bookkeeping.
 * AssertValid is the entry point: it compares areas, source positions, winding, triangle placement
 * and the use of free points, then hands over to AssertLocallyDelaunay for the edges. InRegion and
 * OnContour both rest on DistanceToSegment, whose tolerances keep points near a contour from being
 * judged by rounding. The class holds no state.
 */
using System.Numerics;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Platform.Tests.Geometry;

/// <summary>Invariants every triangulation result must satisfy, checked against the input.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Shoelace sum over the closed ring, computed in double. Taking the absolute value makes the
    /// result independent of winding, so clockwise and counter-clockwise rings can be mixed freely.
    /// </summary>
    public static double RingArea(Vector2[] ring)
    {
        double twice = 0;
        for (int i = 0; i < ring.Length; i++)
        {
            Vector2 a = ring[i];
            Vector2 b = ring[(i + 1) % ring.Length];
            twice += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }

        return Math.Abs(twice) * 0.5;
    }

    /// <summary>1 strictly inside the region, 0 strictly outside, -1 within 1e-4 of a contour.</summary>
    public static int InRegion(Vector2 p, Vector2[] outer, Vector2[][] holes)
    {
        int state = Side(p, outer);
        if (state != 1)
        {
            return state;
        }

        foreach (Vector2[] hole in holes)
        {
            int h = Side(p, hole);
            if (h != 0)
            {
                // Strictly inside a hole means outside the region, so 1 turns into 0, while being
                // near the hole's border stays -1.
                return h == 1 ? 0 : -1;
            }
        }

        return 1;
    }

    /// <summary>
    /// Even-odd test: counts the ring edges crossed by a ray going towards larger x. Closeness to
    /// an edge is tested first and wins, which gives 1 inside, 0 outside and -1 near the ring.
    /// </summary>
    private static int Side(Vector2 p, Vector2[] ring)
    {
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            Vector2 a = ring[i];
            Vector2 b = ring[j];
            if (DistanceToSegment(p, a, b) < 1e-4)
            {
                return -1;
            }

            // Comparing with > on both ends counts a vertex at the ray's height for one side only,
            // and it skips horizontal edges, so the division never meets b.Y equal to a.Y.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((double)(b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside ? 1 : 0;
    }

    public static double DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        double dx = b.X - a.X;
        double dy = b.Y - a.Y;
        double length = (dx * dx) + (dy * dy);
        // A repeated vertex makes an edge of length 0; t = 0 then measures the distance to that
        // point instead of dividing by zero. Clamping keeps the nearest point within the segment.
        double t = length == 0 ? 0 : Math.Clamp((((p.X - a.X) * dx) + ((p.Y - a.Y) * dy)) / length, 0, 1);
        double ex = p.X - (a.X + (t * dx));
        double ey = p.Y - (a.Y + (t * dy));
        return Math.Sqrt((ex * ex) + (ey * ey));
    }

    /// <summary>Asserts area, winding, coverage of free points, containment and the empty-circle property.</summary>
    public static void AssertValid(TriangleMesh mesh, Vector2[] outer, Vector2[][] holes, Vector2[] points)
    {
        Assert.True(mesh.Succeeded, mesh.Message);
        ReadOnlySpan<int> tris = mesh.Triangles;
        Vector2[] pos = mesh.Positions.ToArray();
        // Counts contour vertices as given, repeated ones included, because source indices refer
        // to the raw input.
        int contourCount = outer.Length + holes.Sum(h => h.Length);
        Assert.Equal(contourCount, mesh.ContourVertexCount);

        double expected = RingArea(outer) - holes.Sum(RingArea);
        Assert.Equal(expected, mesh.ComputeArea(), Math.Max(1e-6, expected * 1e-6));

        // Vertices carry their input's position.
        Vector2[] all = [.. outer, .. holes.SelectMany(h => h), .. points];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(all[mesh.Sources[i]], pos[i]);
        }

        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector2 a = pos[tris[t]];
            Vector2 b = pos[tris[t + 1]];
            Vector2 c = pos[tris[t + 2]];
            Assert.True(RobustPredicates.Orient2D(a, b, c) > 0, $"triangle {t / 3} is not counter-clockwise");
            Vector2 centroid = (a + b + c) / 3;
            // Only a clear 0 fails. A thin triangle's centroid can lie near the contour: the
            // sliver of height 0.0001 has it at about y = 0.000033, which InRegion reports as -1.
            Assert.NotEqual(0, InRegion(centroid, outer, holes));
        }

        var used = new HashSet<int>(mesh.Sources.ToArray());
        for (int i = 0; i < points.Length; i++)
        {
            // Points near or outside the contour are not required, and one equal to a contour
            // vertex is exempt because the contour vertex stands for it.
            if (InRegion(points[i], outer, holes) == 1 && !all.AsSpan(0, contourCount).Contains(points[i]))
            {
                // For repeated free points the first occurrence is the one that must appear in
                // Sources.
                int first = Array.IndexOf(all, points[i], contourCount);
                Assert.True(used.Contains(first), $"free point {i} {points[i]} inside but not a vertex");
            }
        }

        AssertLocallyDelaunay(tris, pos, outer, holes);
    }

    private static void AssertLocallyDelaunay(ReadOnlySpan<int> tris, Vector2[] pos, Vector2[] outer, Vector2[][] holes)
    {
        var opposite = new Dictionary<(int, int), int>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Maps each directed edge to the triangle's third vertex. With counter-clockwise
                // triangles, two neighbours walk their shared edge in opposite directions, so
                // looking up (v, u) finds the other side.
                opposite[(tris[t + k], tris[t + ((k + 1) % 3)])] = tris[t + ((k + 2) % 3)];
            }
        }

        foreach (((int u, int v), int apex) in opposite)
        {
            // Tests a shared edge once, from its smaller index. Border edges have no opposite
            // entry, and contour edges are fixed by the input, so neither has to meet the circle
            // condition.
            if (u > v || !opposite.TryGetValue((v, u), out int other) || OnContour(pos[u], pos[v], outer, holes))
            {
                continue;
            }

            Vector2 a = pos[u];
            Vector2 b = pos[v];
            Vector2 c = pos[apex];
            Vector2 d = pos[other];
            Assert.False(InCircleClearly(a, b, c, d), $"edge {a}-{b} is not Delaunay: {d} inside circle of {a},{b},{c}");
        }
    }

    /// <summary>
    /// Decided by position and not by index, since free points can split a contour edge into parts.
    /// The midpoint and one end must be close to the same ring edge.
    /// </summary>
    private static bool OnContour(Vector2 a, Vector2 b, Vector2[] outer, Vector2[][] holes)
    {
        Vector2 mid = (a + b) / 2;
        foreach (Vector2[] ring in holes.Prepend(outer))
        {
            for (int i = 0; i < ring.Length; i++)
            {
                if (DistanceToSegment(mid, ring[i], ring[(i + 1) % ring.Length]) < 1e-5
                    && DistanceToSegment(a, ring[i], ring[(i + 1) % ring.Length]) < 1e-5)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// In-circle determinant relative to d, positive when d is inside the circle of
    /// counter-clockwise a, b, c. For (1, 0), (0, 1), (-1, 0) and d at the origin it is 2 with
    /// scale 6, a clear hit. The threshold grows with the size of the terms, so cocircular grid
    /// points pass despite rounding.
    /// </summary>
    private static bool InCircleClearly(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        double adx = a.X - d.X;
        double ady = a.Y - d.Y;
        double bdx = b.X - d.X;
        double bdy = b.Y - d.Y;
        double cdx = c.X - d.X;
        double cdy = c.Y - d.Y;
        double al = (adx * adx) + (ady * ady);
        double bl = (bdx * bdx) + (bdy * bdy);
        double cl = (cdx * cdx) + (cdy * cdy);
        double det = (al * ((bdx * cdy) - (cdx * bdy))) + (bl * ((cdx * ady) - (adx * cdy))) + (cl * ((adx * bdy) - (bdx * ady)));
        double scale = (al + bl + cl) * (Math.Abs(bdx * cdy) + Math.Abs(cdx * bdy) + Math.Abs(cdx * ady) + Math.Abs(adx * cdy) + Math.Abs(adx * bdy) + Math.Abs(bdx * ady));
        return det > 1e-7 * scale;
    }
}
