/*
 * Checks how a body finds the stored point nearest to a texture coordinate. The coordinate is
 * mapped to a grid cell, the points of that cell and, on request, of the cells around it become
 * candidates, and the smallest squared distance wins. Ties go to the candidate seen first, so the
 * visiting order is part of the behaviour and is pinned here. Bodies come from PlanetFixtures,
 * which files points by the same cell rule or forces them into a chosen cell.
 */
using System.Numerics;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;
using static PlanetTurf.Tests.Planet.PlanetFixtures;

namespace PlanetTurf.Tests.Planet;

public sealed class SurfaceLookupTests
{
    /// <summary>
    /// The cell is the coordinate times 10, cut to an integer and held within 0 to 9: 0.999 gives
    /// 9.99 and so 9, while 1.0 gives 10 and is pulled back to 9. NaN ends up in cell 0.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 0.5f, 9, 5)]
    [InlineData(1.0f, 0.5f, 9, 5)]
    [InlineData(-0.1f, 0.5f, 0, 5)]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(1f, 1f, 9, 9)]
    [InlineData(0.1f, 0.0999f, 1, 0)]
    [InlineData(5f, -3f, 9, 0)]
    [InlineData(float.NaN, 0.5f, 0, 5)]
    public void Cell_of_a_coordinate_is_clamped_into_the_grid(float u, float v, int cx, int cy)
    {
        var body = new PlanetObject { gridSize = 10 };
        Assert.Equal(new Vector2(cx, cy), body.GetCellFromUVCoordinate(new Vector2(u, v)));
    }

    /// <summary>
    /// Fractions are dropped before the sum: (3.9, 2.2) becomes 3 + 10 * 2 = 23.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(9, 0, 9)]
    [InlineData(0, 9, 90)]
    [InlineData(3.9f, 2.2f, 23)]
    public void Cell_id_is_x_plus_grid_size_times_y(float cx, float cy, int id) =>
        Assert.Equal(id, new PlanetObject { gridSize = 10 }.GetCellIdFromCoordinate(new Vector2(cx, cy)));

    /// <summary>
    /// The differences are 3 and 4, so the result is 9 + 16 = 25 and not 5.
    /// </summary>
    [Fact]
    public void Squared_distance_has_no_root() =>
        Assert.Equal(25f, new PlanetObject().OptimizedDistance(new Vector2(1f, 1f), new Vector2(4f, 5f)));

    [Fact]
    public void Without_the_neighbour_search_only_the_own_cell_is_seen()
    {
        var near = At(0.12f, 0.05f);
        var own = At(0.05f, 0.05f);
        var body = BodyWith(10, near, own);
        // (0.099, 0.05) lies in cell (0, 0); the nearer point sits in cell (1, 0)
        Assert.Same(own, body.GetPointAtUVCoordinate(new Vector2(0.099f, 0.05f), false));
        // Along u the neighbour is 0.021 away and the own point 0.049.
        Assert.Same(near, body.GetPointAtUVCoordinate(new Vector2(0.099f, 0.05f), true));
    }

    [Fact]
    public void An_empty_cell_without_the_neighbour_search_finds_none()
    {
        // The point lies in cell (5, 5) and the queries below in cell (4, 5), which is empty.
        var body = BodyWith(10, At(0.55f, 0.55f));
        Assert.Null(body.GetPointAtUVCoordinate(new Vector2(0.45f, 0.55f), false));
        Assert.NotNull(body.GetPointAtUVCoordinate(new Vector2(0.45f, 0.55f), true));
    }

    [Fact]
    public void The_neighbour_search_never_reaches_beyond_the_eight_surrounding_cells()
    {
        // Cell (2, 0) is two columns away from the query's cell (0, 0), so the point stays unseen
        // although it is the only one.
        var body = BodyWith(10, At(0.25f, 0.05f));
        Assert.Null(body.GetPointAtUVCoordinate(new Vector2(0.05f, 0.05f), true));
    }

    [Fact]
    public void A_corner_query_sees_its_cell_and_the_three_neighbours_inside_the_grid()
    {
        // The query's own cell (0, 0) is left empty, so the three points found are exactly those
        // of the neighbours.
        var body = BodyWith(10, At(0.15f, 0.15f), At(0.15f, 0.05f), At(0.05f, 0.15f));
        var diagonalOnly = BodyWith(10, At(0.15f, 0.15f));
        Assert.Same(diagonalOnly.Data!.PlanetPoints[0], diagonalOnly.GetPointAtUVCoordinate(new Vector2(0f, 0f), true));
        Assert.Equal(3, CandidatesSeen(body, new Vector2(0f, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.5f)]
    public void Queries_on_the_border_do_not_fail(float u, float v)
    {
        // With 4 cells per side a coordinate of 1 falls into cell 3, both when the point is filed
        // and when it is looked up.
        var body = BodyWith(4, At(u, v));
        Assert.NotNull(body.GetPointAtUVCoordinate(new Vector2(u, v), true));
        Assert.NotNull(body.GetPointAtUVCoordinate(new Vector2(u, v), false));
    }

    [Fact]
    public void On_a_tie_the_own_cell_wins_over_a_neighbour()
    {
        // binary-exact coordinates: both points lie exactly 1/16 from the query
        var inNeighbour = At(0.4375f, 0.5f);
        // With 8 cells per side 0.5625 falls into cell 4, like the query at 0.5, while 0.4375
        // falls into cell 3.
        var inOwn = At(0.5625f, 0.5f);
        // the neighbour point comes first in the data, but candidates start with the query's own cell
        var body = BodyWith(8, inNeighbour, inOwn);
        Assert.Equal(body.OptimizedDistance(new Vector2(0.5f), inNeighbour.uvcoordinate), body.OptimizedDistance(new Vector2(0.5f), inOwn.uvcoordinate));
        Assert.Same(inOwn, body.GetPointAtUVCoordinate(new Vector2(0.5f, 0.5f), true));
    }

    [Fact]
    public void On_a_tie_within_a_cell_the_earlier_point_in_file_order_wins()
    {
        var first = At(0.41f, 0.52f);
        // Equal coordinates but a separate instance, so the reference check below can tell which
        // one won.
        var second = At(0.41f, 0.52f);
        var body = BodyWith(10, first, second);
        Assert.Same(first, body.GetPointAtUVCoordinate(new Vector2(0.42f, 0.53f), false));
    }

    [Fact]
    public void Neighbours_are_visited_in_the_fixed_order()
    {
        // every neighbour holds a point at the same distance from the query; the first visited one wins,
        // so removing the winner each time reveals the order
        var body = new PlanetObject { gridSize = 3, Data = PlanetObject.PlanetPointsSaved.CreateEmpty(3) };
        var query = new Vector2(0.5f, 0.5f);
        var order = new (int X, int Y)[] { (1, 0), (1, 2), (0, 1), (2, 1), (0, 2), (2, 2), (0, 0), (2, 0) };
        // Filing in reverse shows that the order comes from the search and not from when a point
        // was added.
        foreach (var (x, y) in order.Reverse())
        {
            // The triangle index carries the cell, so (2, 1) is stored as 21. The coordinate is
            // the same for all of them, whichever cell they are filed in, which makes the
            // distances equal.
            File(body, x, y, At(0.5f + 0.2f, 0.5f, (x * 10) + y));
        }

        var seen = new List<(int, int)>();
        for (var i = 0; i < order.Length; i++)
        {
            var p = body.GetPointAtUVCoordinate(query, true)!;
            seen.Add((p.triangleIndex / 10, p.triangleIndex % 10));
            // Undoes the packing to find the cell: 21 gives 2 + 3 * 1 = 5. Removing the winner
            // lets the next visited cell win the following round.
            body.Data!.grid[(p.triangleIndex / 10) + (3 * (p.triangleIndex % 10))].points.Remove(p);
        }

        Assert.Equal(order.Select(static o => (o.X, o.Y)), seen);
    }

    [Fact]
    public void The_result_is_a_stored_point_not_an_interpolation()
    {
        var a = At(0.52f, 0.52f);
        var body = BodyWith(10, a, At(0.58f, 0.58f));
        // The query lies between the two points, and the nearer one comes back as the stored
        // instance itself.
        Assert.Same(a, body.GetPointAtUVCoordinate(new Vector2(0.54f, 0.54f), false));
    }

    [Fact]
    public void Without_data_there_is_no_point_and_no_cell_content()
    {
        var body = new PlanetObject { gridSize = 10 };
        Assert.Null(body.GetPointAtUVCoordinate(new Vector2(0.5f, 0.5f), true));
        // Missing data gives an empty list, not null.
        Assert.Empty(body.GetPointsInCell(new Vector2(5, 5)));
    }

    [Fact]
    public void Points_in_cell_is_a_new_list()
    {
        var body = BodyWith(10, At(0.55f, 0.55f));
        var list = body.GetPointsInCell(new Vector2(5, 5));
        // Clearing the returned list must not reach the body's own cell, or the next line would
        // find nothing.
        list.Clear();
        Assert.Single(body.GetPointsInCell(new Vector2(5, 5)));
        // Column 10 is outside 0 to 9 and gives an empty list rather than an exception.
        Assert.Empty(body.GetPointsInCell(new Vector2(10, 5)));
    }

    /// <summary>
    /// Counts the points a query can reach by removing the winner until none is left. This empties
    /// the reached cells, so the body is used up afterwards.
    /// </summary>
    private static int CandidatesSeen(PlanetObject body, Vector2 query)
    {
        var count = 0;
        var grid = body.Data!.grid;
        while (body.GetPointAtUVCoordinate(query, true) is { } p)
        {
            count++;
            // The winner may come from any cell near the query, so it is removed from all of them;
            // a point left behind would be found again and the loop would not end.
            foreach (var cell in grid)
            {
                cell.points.Remove(p);
            }
        }

        return count;
    }
}
