/*
 * Times finding a surface point from a UV coordinate on the main body of the first catalogue
 * planet. Setup fills the body's data and draws 1,024 seeded coordinates, which both benchmarks
 * walk through with _next; they differ only in the flag passed to the lookup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlanetTurf.Content.Planets;
using PlanetTurf.Platform.Mathx;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;
using PlanetType = PlanetTurf.Planet.Planet;

namespace PlanetTurf.Benchmarks;

/// <summary>One surface lookup, as characters do several times per frame.</summary>
[MemoryDiagnoser]
public class PlanetLookupBenchmarks
{
    /// <summary>
    /// Has to be a power of two for the &amp; (Queries - 1) wrap: query 1024 maps back to index 0.
    /// </summary>
    private const int Queries = 1024;
    private readonly Vector2[] _queries = new Vector2[Queries];
    private PlanetObject _body = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _body = PlanetCatalog.CreatePlanets()[0].MainPlanetObject;
        _body.Data = PlanetType.FillBodyMeasures(_body);
        var random = new GameRandom(1);
        for (var i = 0; i < Queries; i++)
        {
            _queries[i] = new Vector2(random.Value, random.Value);
        }
    }

    [Benchmark]
    public TesslyClass.Point? WithNeighbourSearch() => _body.GetPointAtUVCoordinate(_queries[_next++ & (Queries - 1)], true);

    [Benchmark]
    public TesslyClass.Point? OwnCellOnly() => _body.GetPointAtUVCoordinate(_queries[_next++ & (Queries - 1)], false);
}
