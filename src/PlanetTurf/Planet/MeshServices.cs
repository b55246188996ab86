using PlanetTurf.Platform.Geometry;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

/// <summary>
/// The threaded triangulation and hull services of the current world; they stop with their world.
/// Results are handed in between steps: a request made during step S is delivered at the end of step
/// S + <see cref="DeliveryDelaySteps"/>, in the order requests were made; a due request no worker has
/// started is computed by the step itself, and one a worker is computing is waited for. Requests made by
/// those callbacks are due at once and delivered in the same pass. So the window, headless runs and a
/// re-simulation see every result at the same step.
/// </summary>
public static class MeshServices
{
    /// <summary>
    /// 0: before the next step. In the window the delivery comes after the frame is drawn, so the workers
    /// already compute while it draws; one to three steps more measured no faster, headless or drawn,
    /// and would change when results land in matches already recorded.
    /// </summary>
    public const int DeliveryDelaySteps = 0;

    public static TriangulationService Triangulation => Get(static world => new TriangulationService(signal: CompletionsOf(world), step: StepOf(world), delaySteps: DeliveryDelaySteps));

    public static HullService Hull => Get(static world => new HullService(signal: CompletionsOf(world), step: StepOf(world), delaySteps: DeliveryDelaySteps));

    /// <summary>The world's one signal of finished requests, shared by both services.</summary>
    public static CompletionSignal Completions => CompletionsOf(World.Current);

    /// <summary>Runs the callbacks of every request due now, on the calling (main) thread.</summary>
    public static int ActivateCallbacks() => ActivateCallbacks(World.Current);

    /// <summary>How long the world's steps blocked on workers still computing a due result, and how many due results the main thread computed itself.</summary>
    public static (TimeSpan Waited, int RunOnMainThread) WorkerWaits(World world)
    {
        var waited = TimeSpan.Zero;
        var ran = 0;
        if (world.TryGetService<TriangulationService>(out var t))
        {
            waited += t.OwnerWaited;
            ran += t.RunByOwner;
        }

        if (world.TryGetService<HullService>(out var h))
        {
            waited += h.OwnerWaited;
            ran += h.RunByOwner;
        }

        return (waited, ran);
    }

    private static int ActivateCallbacks(World world)
    {
        var ran = 0;
        if (world.TryGetService<TriangulationService>(out var t))
        {
            ran += t.ActivateCallbacks();
        }

        if (world.TryGetService<HullService>(out var h))
        {
            ran += h.ActivateCallbacks();
        }

        // a hull callback may ask for a triangulation due now, and the other way round
        if (ran > 0)
        {
            ran += ActivateCallbacks(world);
        }

        return ran;
    }

    private static Func<long> StepOf(World world) => () => world.Clock.FrameCount;

    private static CompletionSignal CompletionsOf(World world)
    {
        if (!world.TryGetService<CompletionSignal>(out var signal))
        {
            signal = new CompletionSignal();
            world.SetService(signal);
        }

        return signal;
    }

    private static T Get<T>(Func<World, T> create)
        where T : class
    {
        var world = World.Current;
        if (!world.TryGetService<T>(out var service))
        {
            service = create(world);
            world.SetService(service);
            world.AddEndOfFrame(Delivery.Instance);
        }

        return service;
    }

    private sealed class Delivery : IEndOfFrameSystem
    {
        public static readonly Delivery Instance = new();

        public void EndOfFrame(World world) => ActivateCallbacks(world);
    }
}
