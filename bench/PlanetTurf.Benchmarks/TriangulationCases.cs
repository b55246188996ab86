using PlanetTurf.Corpus;

namespace PlanetTurf.Benchmarks;

/// <summary>The benchmark inputs, read from the triangulation corpus the tests check too.</summary>
internal static class TriangulationCases
{
    /// <summary>The four timing targets, in order.</summary>
    public static readonly string[] Targets = ["blob-512-1000", "blob-2048-2500", "blob-8192-2500", "square-hole512-8000"];

    public static readonly string[] All =
    [
        .. Targets,
        "star-512-1000", "star-2048-2500", "star-8192-2500",
        "comb-512-1000", "comb-2048-2500", "comb-8192-2500",
        "blobhole-2048-2500",
    ];

    public static TriangulationCase Create(string name)
    {
        TriangulationCorpus input = TriangulationCorpus.Load(name);
        return new TriangulationCase(name, input.Outer, input.Holes, input.Points);
    }
}
