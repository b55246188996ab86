using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Hosting;

/// <summary>
/// Runs a world on a back end. With real time, the host accumulates elapsed time and runs the fixed
/// steps that are due (a few at most per drawn frame), then draws once; otherwise every loop is one step.
/// </summary>
public sealed class GameHost
{
    public const int MaxStepsPerFrame = 4;

    private double _stepRate = 1.0;

    public GameHost(World world, IHostBackend backend)
    {
        World = world;
        Backend = backend;
        world.SetService(this);
    }

    public World World { get; }

    public IHostBackend Backend { get; }

    /// <summary>Steps per step of real time: 0 holds the world still (it is still drawn), 2 runs it twice as fast.</summary>
    public double StepRate
    {
        get => _stepRate;
        set => _stepRate = double.IsFinite(value) ? Math.Clamp(value, 0.0, 64.0) : 1.0;
    }

    /// <summary>Steps to run in the next frame on top of those real time makes due (stepping a held world, catching up).</summary>
    public int ExtraSteps { get; set; }

    /// <summary>
    /// Told in a drawn frame in which no step ran, after the frame's input reached <see cref="World.Input"/>:
    /// what must answer the player while the world is held.
    /// </summary>
    public event Action<World>? Idle;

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
                accumulator += (now - last) * _stepRate;
                last = now;
                steps = (int)(accumulator / step);
                var most = (int)Math.Ceiling(MaxStepsPerFrame * Math.Max(1.0, _stepRate));
                if (steps > most)
                {
                    // A long stall (window drag, debugger) is dropped rather than replayed at speed.
                    steps = most;
                    accumulator = steps * step;
                }

                accumulator -= steps * step;
            }
            else if (_stepRate == 0.0)
            {
                steps = 0;
            }

            steps += ExtraSteps;
            ExtraSteps = 0;
            if (steps == 0 && Idle is { } idle)
            {
                World.Input.BeginStep();
                idle(World);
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
