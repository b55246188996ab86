using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Hosting;

/// <summary>
/// Runs a world on a back end. With real time, the host accumulates elapsed time and runs the fixed
/// steps that are due (a few at most per drawn frame), then draws once; otherwise every loop is one step.
/// </summary>
public sealed class GameHost(World world, IHostBackend backend)
{
    public const int MaxStepsPerFrame = 4;

    public World World { get; } = world;

    public IHostBackend Backend { get; } = backend;

    public long RenderedFrames { get; private set; }

    /// <summary>Runs until the window closes, the world asks to quit, or <paramref name="maxFrames"/> drawn frames.</summary>
    public void Run(long maxFrames = long.MaxValue, Action<long>? afterFrame = null)
    {
        World.MakeCurrent();
        var step = World.Clock.FixedStep;
        var last = Backend.Now;
        var accumulator = (double)step;
        while (!Backend.ShouldClose && !World.QuitRequested && RenderedFrames < maxFrames)
        {
            Backend.PollInput(World);
            var steps = 1;
            if (Backend.RealTime)
            {
                var now = Backend.Now;
                accumulator += now - last;
                last = now;
                steps = (int)(accumulator / step);
                if (steps > MaxStepsPerFrame)
                {
                    // A long stall (window drag, debugger) is dropped rather than replayed at speed.
                    steps = MaxStepsPerFrame;
                    accumulator = steps * step;
                }

                accumulator -= steps * step;
            }

            for (var i = 0; i < steps; i++)
            {
                World.Step();
                if (i < steps - 1)
                {
                    World.EndFrame();
                }
            }

            Backend.Render(World);
            RenderedFrames++;
            if (steps > 0)
            {
                World.EndFrame();
            }

            afterFrame?.Invoke(RenderedFrames);
        }
    }
}
