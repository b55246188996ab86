/*
 * Checks how a triangle list is split into parts small enough for 16-bit indices. A mesh that fits
 * stays one part with its own numbering, marked by a null `Vertices`; otherwise each part carries
 * a table from its local indices to the mesh's vertices. The tests undo that mapping and compare
 * with the input, so lost, reordered or rewound triangles would show.
 */
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Platform.Tests.Rendering;

public sealed class MeshChunksTests
{
    [Fact]
    public void A_mesh_that_fits_16_bit_indices_is_one_part_keeping_its_numbering_and_drops_broken_triangles()
    {
        // the last full triangle names vertex 9 of 4, the trailing pair is a partial triangle
        int[] triangles = [0, 1, 2, 2, 1, 3, 0, 9, 1, 3, 2];
        var chunks = MeshChunks.Split(triangles, 4);
        var chunk = Assert.Single(chunks);
        Assert.Null(chunk.Vertices);
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 1, 3 }, chunk.Indices);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    public void Nothing_to_draw_gives_no_part(int vertexCount, int triangleLength)
    {
        // The cases cover no vertices, no indices, and two indices, which are too few for a
        // triangle.
        var triangles = Enumerable.Range(0, triangleLength).Select(static i => i % 3).ToArray();
        Assert.Empty(MeshChunks.Split(triangles, vertexCount));
    }

    [Theory]
    [InlineData(10, 7)]
    [InlineData(50, 12)]
    [InlineData(200, 65)]
    public void A_big_mesh_is_cut_into_parts_within_the_limit_that_together_draw_every_triangle(int quads, int maxVertices)
    {
        // a strip of quads: neighbours share two vertices, so a cut duplicates only those
        var triangles = new List<int>();
        for (var q = 0; q < quads; q++)
        {
            // Quad 1 uses vertices 2 to 5 and shares 2 and 3 with quad 0, so n quads need 2n + 2
            // vertices.
            int a = q * 2, b = a + 1, c = a + 2, d = a + 3;
            triangles.AddRange([a, b, c, c, b, d]);
        }

        var vertexCount = (quads * 2) + 2;
        var chunks = MeshChunks.Split(triangles.ToArray(), vertexCount, maxVertices);
        Assert.True(chunks.Count > 1);
        var rebuilt = new List<int>();
        foreach (var chunk in chunks)
        {
            Assert.NotNull(chunk.Vertices);
            Assert.InRange(chunk.Vertices!.Length, 3, maxVertices);
            // A repeated entry would mean that a vertex is uploaded twice within one part.
            Assert.Equal(chunk.Vertices.Length, chunk.Vertices.Distinct().Count());
            Assert.All(chunk.Indices, i => Assert.InRange(i, 0, chunk.Vertices.Length - 1));
            // Local indices go back through the part's table to mesh numbering; joined in part
            // order, they must equal the input exactly.
            rebuilt.AddRange(chunk.Indices.Select(i => chunk.Vertices[i]));
        }

        Assert.Equal(triangles, rebuilt);

        // each vertex is uploaded once, plus the two of a shared edge at each cut
        Assert.True(chunks.Sum(static c => c.Vertices!.Length) <= vertexCount + (2 * (chunks.Count - 1)));
    }

    /// <summary>
    /// Zero stays zero, small needs are raised to 64, and larger ones get half as much again,
    /// rounded down: 65535 + 32767 = 98302.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 64)]
    [InlineData(100, 150)]
    [InlineData(65535, 98302)]
    public void Growth_leaves_room_so_a_growing_mesh_is_reallocated_rarely(int needed, int expected) =>
        Assert.Equal(expected, MeshChunks.GrowCapacity(needed));
}
