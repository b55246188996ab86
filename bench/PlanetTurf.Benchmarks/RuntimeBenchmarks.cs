/*
 * Times one world tick over many scene objects, each with a single component whose Update is
 * empty, so the figure shows the runtime's own stepping cost.
 */
using BenchmarkDotNet.Attributes;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Benchmarks;

/// <summary>One step of the runtime with many active components whose Update does nothing.</summary>
[MemoryDiagnoser]
public class RuntimeBenchmarks
{
    private World _world = null!;

    [Params(5000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
        for (var i = 0; i < Components; i++)
        {
            new SceneObject("o" + i).AddComponent<Empty>();
        }

        // Ticks a few times before measuring, so the components' first frames stay out of the
        // result.
        _world.Tick(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void OneFrame() => _world.Tick();

    public sealed class Empty : Component
    {
        protected override void Update()
        {
        }
    }
}
