/*
 * Advances routines, which are iterators, at two points of a frame: after Update, and at the end
 * of the frame for those waiting on WaitForEndOfFrame. Step runs a routine to its next yield and
 * records the earliest frame and time for resuming; IsDue later compares these with the world
 * clock. Routines that stop stay in _running until the sweep that closes each pass.
 */
namespace PlanetTurf.Platform.Runtime;

/// <summary>Resumes routines at the points of the step their yields ask for.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = [];
    private readonly List<Routine> _endOfFrame = [];
    private readonly List<Routine> _scratch = [];

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    public int Count => _running.Count;

    internal void Start(Routine routine)
    {
        if (Step(routine))
        {
            _running.Add(routine);
        }
    }

    /// <summary>After Update: routines whose wait is over resume.</summary>
    internal void ResumeAfterUpdate()
    {
        if (_running.Count == 0)
        {
            return;
        }

        // A resumed body may start routines, which adds to _running, so the pass walks a copy.
        _scratch.Clear();
        _scratch.AddRange(_running);
        foreach (var r in _scratch)
        {
            if (!r.IsRunning || r.Waiting is WaitForEndOfFrame || !IsDue(r))
            {
                continue;
            }

            if (!Step(r))
            {
                r.Owner.ForgetRoutine(r);
            }
        }

        _running.RemoveAll(static r => !r.IsRunning);
    }

    internal void ResumeEndOfFrame()
    {
        _endOfFrame.Clear();
        // Collected first, so a routine that yields WaitForEndOfFrame again waits for the next
        // frame's end.
        foreach (var r in _running)
        {
            if (r.IsRunning && r.Waiting is WaitForEndOfFrame)
            {
                _endOfFrame.Add(r);
            }
        }

        foreach (var r in _endOfFrame)
        {
            if (r.IsRunning && !Step(r))
            {
                r.Owner.ForgetRoutine(r);
            }
        }

        _running.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// WaitUntil and a yielded Routine have no frame check, so they can resume in the step that
    /// yielded them. A yield of an unknown type waits like null.
    /// </summary>
    private bool IsDue(Routine r)
    {
        var clock = _world.Clock;
        return r.Waiting switch
        {
            null => clock.FrameCount >= r.ResumeFrame,
            WaitForSeconds => clock.FrameCount >= r.ResumeFrame && clock.Time >= r.ResumeTime,
            WaitForSecondsRealtime => clock.FrameCount >= r.ResumeFrame && clock.UnscaledTime >= r.ResumeTime,
            WaitUntil w => w.Condition(),
            Routine other => !other.IsRunning,
            _ => clock.FrameCount >= r.ResumeFrame,
        };
    }

    private bool Step(Routine r)
    {
        if (!r.IsRunning || !r.Advance())
        {
            return false;
        }

        var clock = _world.Clock;
        r.ResumeFrame = clock.FrameCount + 1;
        // The small margin absorbs rounding in the summed clock: 0.5 seconds from time 2 is due at
        // 2.499999999.
        r.ResumeTime = r.Waiting switch
        {
            WaitForSeconds w => clock.Time + w.Seconds - 1e-9,
            WaitForSecondsRealtime w => clock.UnscaledTime + w.Seconds - 1e-9,
            _ => 0,
        };
        return true;
    }
}
