/*
 * Checks ConvexHull.Compute, which returns indices into the input, first against fixed cases and
 * then against random point sets. The random test judges the hull with RobustPredicates, so
 * rounding in the check cannot blur the verdict.
 */
using System.Numerics;
using CsCheck;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Platform.Tests.Geometry;

public class ConvexHullTests
{
    /// <summary>
    /// Expected indices pin the starting corner as well as the order. In the last row the hull
    /// starts at (0, 0), index 2; its copy at index 4 and the NaN point are left out.
    /// </summary>
    public static TheoryData<Vector2[], int[]> Cases => new()
    {
        { [], [] },
        { [new(1, 1)], [0] },
        { [new(1, 1), new(1, 1)], [0] },
        { [new(0, 0), new(1, 1), new(2, 2), new(3, 3)], [0, 3] },
        { [new(0, 0), new(1, 0), new(2, 0), new(2, 2), new(1, 2), new(0, 2), new(1, 1)], [0, 2, 3, 5] },
        { [new(2, 2), new(0, 2), new(0, 0), new(2, 0), new(0, 0), new(float.NaN, 5)], [2, 3, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hull_corners_counter_clockwise_without_edge_points_or_duplicates(Vector2[] points, int[] expected)
    {
        Assert.Equal(expected, ConvexHull.Compute(points));
    }

    [Fact]
    public void Hull_is_convex_and_contains_every_point()
    {
        Gen.Float[-100, 100].Select(Gen.Float[-100, 100], (x, y) => new Vector2(x, y)).Array[3, 60].Sample(points =>
        {
            int[] hull = ConvexHull.Compute(points);
            // Fewer than three corners enclose no area, so the turn and containment checks below
            // would have no meaning.
            if (hull.Length < 3)
            {
                return;
            }

            for (int i = 0; i < hull.Length; i++)
            {
                Vector2 a = points[hull[i]];
                Vector2 b = points[hull[(i + 1) % hull.Length]];
                // Demanding exactly 1, a strict left turn, also rules out collinear corners; the
                // containment check allows 0 because points may lie on an edge.
                Assert.Equal(1, RobustPredicates.Orient2D(a, b, points[hull[(i + 2) % hull.Length]]));
                Assert.All(points, p => Assert.True(RobustPredicates.Orient2D(a, b, p) >= 0));
            }
        });
    }
}
