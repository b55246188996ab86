/*
 * Times one triangulation for each of the target cases. The case is created in the setup, outside
 * the measured time, and the triangle count is returned so that the work has a used result.
 */
using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Benchmarks;

[MemoryDiagnoser]
[SuppressMessage("Performance", "CA1515:Consider making public types internal", Justification = "BenchmarkDotNet runs public classes only.")]
public class TriangulationBenchmarks
{
    /// <summary>
    /// Triangulator and mesh are reused from run to run, not created inside the measurement.
    /// </summary>
    private readonly Triangulator _triangulator = new();
    private readonly TriangleMesh _mesh = new();
    private TriangulationCase _case = null!;

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = TriangulationCases.Targets[0];

    public static IEnumerable<string> Cases => TriangulationCases.Targets;

    [GlobalSetup]
    public void Setup()
    {
        _case = TriangulationCases.Create(Case);
    }

    [Benchmark]
    public int Triangulate()
    {
        _triangulator.Triangulate(_case.Outer, _case.HoleVertices, _case.HoleLengths, _case.Points, _mesh);
        return _mesh.TriangleCount;
    }
}
