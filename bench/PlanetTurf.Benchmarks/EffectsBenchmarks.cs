using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Benchmarks;

/// <summary>
/// Steady-state frames of the effects: fire systems emitting along a ribbon-sized mesh, one frame's
/// slice of decoration placements with the cut that takes them back (pooled copies), and a decoration
/// job's inside test over a body's spread points (on a worker in the game).
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmarks
{
    private World _world = null!;
    private SkinJob _job = null!;
    private SkinZoneECS _decorations = null!;
    private SkinEntities _entry = null!;
    private ECSPoint[] _slice = [];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
        var mesh = new Mesh { Vertices = [.. Enumerable.Range(0, 2000).Select(static i => new Vector3(i * 0.1f, 0f, 0f))] };
        for (var i = 0; i < 16; i++)
        {
            var fire = new SceneObject("Fire" + i).AddComponent<ParticleEmitter>();
            fire.MaxParticles = 220;
            fire.RateOverTime = 0.1f;
            fire.EmissionMultiplier = 2000f;
            fire.ShapeMesh = mesh;
            fire.Play();
        }

        // warm up until every system is full
        _world.Tick(120);

        var ring = Enumerable.Range(0, 400).Select(static i => new Vector2(50f + (20f * MathF.Cos(i * MathF.Tau / 400f)), 50f + (20f * MathF.Sin(i * MathF.Tau / 400f)))).ToArray();
        var spread = Enumerable.Range(0, 4000).Select(static i => new ECSPoint(i, Vector3.Zero, new Vector2(i % 100, i / 40f), Vector3.UnitY)).ToArray();
        _job = new SkinJob { Points = [], ChangePoints = new List<ECSPoint>(4000), Distances = new List<float>(4000), flatZonePoint = ring, flatZonePointParse = ring.Length, spawnPoints = spread };

        _decorations = new SceneObject("SkinZoneECS").AddComponent<SkinZoneECS>();
        var player = new SceneObject("Player").AddComponent<PlanetTurf.Match.Character>();
        player.ColorItem = PlanetTurf.Content.Skins.SkinContent.ColorSkins().First(static s => s.DecorationModels.Count > 0);
        _entry = new SkinEntities(player);
        _decorations.skinEntitiesList.Add(_entry);
        _slice = [.. spread.Take(SkinZoneECS.PlacementsPerFrame)];

        // the pool holds a copy for every model before measuring
        for (var i = 0; i < 4; i++)
        {
            PlaceAndCut();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void FireFrame() => _world.Tick();

    /// <summary>One frame's worth of placements (a capture's slice), the cut that takes them back, and one step.</summary>
    [Benchmark]
    public void PlaceAndCut()
    {
        _entry.ChangePoints.AddRange(_slice);
        foreach (var p in _slice)
        {
            _entry.Distances.Add(p.id * 0.5f);
        }

        _decorations.UpdateEntities(_entry, false);
        _entry.ChangePoints.AddRange(_slice);
        _decorations.UpdateEntities(_entry, true);

        // the frame that lets the released copies go from the growing list (and runs the fire systems)
        _world.Tick();
    }

    [Benchmark]
    public int InsideTest()
    {
        var inside = 0;
        foreach (var p in _job.spawnPoints)
        {
            inside += _job.CheckPointInside(p.worldPosition2D) ? 1 : 0;
        }

        return inside;
    }
}
