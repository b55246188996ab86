/*
 * Runs each shape of a stored corpus through the triangulator and compares the mesh with the
 * results recorded for it. The two theories share one check and differ in the shuffle seed they
 * hand to it. That check loads the case, triangulates it, then tests status, triangle count, area
 * and mesh validity, and draws the mesh to an SVG when an assertion fails.
 */
using System.Numerics;
using PlanetTurf.Corpus;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Platform.Tests.Geometry;

/// <summary>Every case of the shared triangulation corpus, in the given order and shuffled.</summary>
public class TriangulatorTests
{
    public static TheoryData<string> Shapes => [.. TriangulationCorpus.Names()];

    [Fact]
    public void The_corpus_holds_the_shapes_that_matter()
    {
        // The first set is the required part, so the corpus may hold further shapes without
        // failing here.
        Assert.Superset(new HashSet<string> { "blob", "star", "star-cw", "comb", "blob-hole", "square-hole", "grid" }, new HashSet<string>(TriangulationCorpus.Names()));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_gives_a_valid_constrained_Delaunay_mesh(string name) => Check(name, shuffleSeed: 0);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Random_insertion_order_gives_a_valid_mesh_too(string name) => Check(name, shuffleSeed: 17);

    private static void Check(string name, int shuffleSeed)
    {
        TriangulationCorpus input = TriangulationCorpus.Load(name);
        var mesh = new TriangleMesh();
        new Triangulator { ShuffleSeed = shuffleSeed }.Triangulate(input.Outer, input.HoleVertices, input.HoleLengths, input.Points, mesh);
        try
        {
            Assert.True(mesh.Succeeded, mesh.Message);
            Assert.Equal(input.Triangles, mesh.TriangleCount);
            // The tolerance scales with the shape: an area of 100 may be off by 0.001.
            Assert.Equal(input.Area, mesh.ComputeArea(), input.Area * 1e-5);
            MeshChecks.AssertValid(mesh, input.Outer, input.Holes, input.Points);
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException)
        {
            // something to look at beside the test output
            string folder = Path.Combine(AppContext.BaseDirectory, "corpus-failures");
            Directory.CreateDirectory(folder);
            string svg = Path.Combine(folder, $"{name}-{shuffleSeed}.svg");
            File.WriteAllText(svg, input.ToSvg(mesh.Positions, mesh.Triangles));
            throw new Xunit.Sdk.XunitException($"{e.Message}\n(drawn in {svg})");
        }
    }
}
