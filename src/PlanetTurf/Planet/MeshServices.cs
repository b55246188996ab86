using PlanetTurf.Platform.Geometry;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

/// <summary>
/// The threaded triangulation and hull services of the current world. The match controller releases
/// their finished results once per frame; they stop with their world.
/// </summary>
public static class MeshServices
{
    public static TriangulationService Triangulation => Get(static () => new TriangulationService(signal: Completions));

    public static HullService Hull => Get(static () => new HullService(signal: Completions));

    /// <summary>The world's one signal of finished requests, shared by both services.</summary>
    public static CompletionSignal Completions => Get(static () => new CompletionSignal());

    /// <summary>Runs the callbacks of every finished request, on the calling (main) thread.</summary>
    public static int ActivateCallbacks()
    {
        var world = World.Current;
        var ran = 0;
        if (world.TryGetService<TriangulationService>(out var t))
        {
            ran += t.ActivateCallbacks();
        }

        if (world.TryGetService<HullService>(out var h))
        {
            ran += h.ActivateCallbacks();
        }

        return ran;
    }

    private static T Get<T>(Func<T> create)
        where T : class
    {
        var world = World.Current;
        if (!world.TryGetService<T>(out var service))
        {
            service = create();
            world.SetService(service);
        }

        return service;
    }
}
