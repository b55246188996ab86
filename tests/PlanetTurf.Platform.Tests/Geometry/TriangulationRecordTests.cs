/*
 * Checks that triangulating caller-defined records returns those same records as vertices, matched
 * by index with the positions. One run mixes free points that must survive with ones that must
 * vanish.
 */
using System.Numerics;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Platform.Tests.Geometry;

public class TriangulationRecordTests
{
    private sealed record Sample(string Name, Vector2 Map);

    [Fact]
    public void Every_vertex_carries_the_record_it_came_from()
    {
        Sample[] outer = [new("o0", new(0, 0)), new("o1", new(10, 0)), new("o2", new(10, 10)), new("o3", new(0, 10))];
        Sample[] hole = [new("h0", new(4, 4)), new("h1", new(4, 6)), new("h2", new(6, 6)), new("h3", new(6, 4))];
        Sample[] points = [new("inside", new(2, 2)), new("in hole", new(5, 5)), new("outside", new(20, 20)), new("edge", new(10, 5)), new("corner copy", new(0, 0))];

        TriangulationResult<Sample> result = new Triangulator().Triangulate<Sample>(outer, [hole], points, s => s.Map);

        Assert.True(result.Succeeded, result.Message);
        string[] names = [.. result.Vertices.Select(v => v.Name).Order()];
        // The points in the hole and outside are gone, and "corner copy" gives way to o0 at the
        // same position. Names are sorted first, so vertex order does not matter here.
        Assert.Equal(["edge", "h0", "h1", "h2", "h3", "inside", "o0", "o1", "o2", "o3"], names);
        for (int i = 0; i < result.Vertices.Length; i++)
        {
            Assert.Equal(result.Vertices[i].Map, result.Positions[i]);
        }

        // The 10 by 10 square less the 2 by 2 hole: 100 - 4.
        Assert.Equal(96, result.ComputeArea(), 1e-9);
    }
}
