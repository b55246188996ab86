/*
 * Checks how routines, tweens, sequences and paths advance with the world clock, and the values of
 * the easing curves. Each test starts its work on a world made current in the constructor, calls
 * Tick a fixed number of times and then compares logs or final values. Tick counts stand for time:
 * a 0.1 second wait ends on the sixth tick and not the fifth, which fits a step of 1/60 second. A
 * change to the step length would therefore upset many of the counts here.
 */
using System.Collections;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;

namespace PlanetTurf.Platform.Tests.Runtime;

public sealed class TimeTests : IDisposable
{
    private readonly World _world = new();

    public TimeTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An empty component, needed because routines are started on a component and stop with it.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Logs its name only after the instruction has finished, so the order of the log is the order
    /// in which the waits ended.
    /// </summary>
    private static IEnumerator Wait(object instruction, List<string> log, string name)
    {
        yield return instruction;
        log.Add(name);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_and_tweens_but_not_real_time_ones()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Wait(new WaitForSeconds(0.5f), log, "scaled"));
        host.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), log, "real"));
        var scaled = 0f;
        var real = 0f;
        Tween.Value(0f, 1f, 0.5f, v => scaled = v).SetEase(Ease.Linear);
        Tween.Value(0f, 1f, 0.5f, v => real = v).SetEase(Ease.Linear).SetUpdate(true);

        _world.Clock.TimeScale = 0f;
        // 40 ticks are about 0.67 seconds of real time, more than the 0.5 that the unscaled wait
        // and tween need, while scaled time stays at 0.
        _world.Tick(40);

        Assert.Equal(["real"], log);
        Assert.Equal(1f, real);
        Assert.Equal(0f, scaled);

        _world.Clock.TimeScale = 1f;
        // 31 ticks are about 0.52 seconds, just over 0.5, so the scaled wait and tween must have
        // kept their whole duration through the freeze.
        _world.Tick(31);
        Assert.Equal(["real", "scaled"], log);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void A_routine_that_stops_itself_ends_quietly()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var steps = 0;
        Routine? self = null;
        IEnumerator Body()
        {
            while (true)
            {
                steps++;
                // The first pass runs inside StartRoutine, before self is assigned. Stopping on
                // the second pass ensures that StopRoutine gets the real routine.
                if (steps == 2)
                {
                    host.StopRoutine(self);
                    yield break;
                }

                yield return null;
            }
        }

        self = host.StartRoutine(Body());
        _world.Tick(5);

        Assert.Equal(2, steps);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void Waiting_seconds_resumes_in_the_step_the_time_is_reached()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Wait(new WaitForSeconds(0.1f), log, "done"));
        // Five ticks are about 0.083 seconds, short of 0.1; the sixth reaches it and must resume
        // the routine in that same step.
        _world.Tick(5);
        Assert.Empty(log);
        _world.Tick();
        Assert.Equal(["done"], log);
    }

    [Fact]
    public void A_sequence_runs_each_callback_once_in_order()
    {
        var log = new List<string>();
        var x = 0f;
        var seq = Tween.Sequence();
        seq.AppendCallback(() => log.Add("begin"));
        seq.Append(Tween.Value(0f, 1f, 0.2f, v => x = v).OnStart(() => log.Add("a-start")).OnComplete(() => log.Add("a-end")));
        seq.AppendInterval(0.1f);
        seq.AppendCallback(() => log.Add("middle"));
        seq.Append(Tween.Value(1f, 2f, 0.2f, v => x = v).OnComplete(() => log.Add("b-end")));
        seq.OnComplete(() => log.Add("sequence-end"));

        // The parts add up to 0.2 + 0.1 + 0.2 = 0.5 seconds. 120 ticks are about 2 seconds, so a
        // callback that fired again after the end would show in the log.
        _world.Tick(120);

        Assert.Equal(["begin", "a-start", "a-end", "middle", "b-end", "sequence-end"], log);
        Assert.Equal(2f, x);
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void Loops_and_yoyo_end_where_they_should()
    {
        // Both start at -1, a value neither tween produces, so a setter that was never called
        // cannot pass for a correct end value.
        var restart = -1f;
        var yoyo = -1f;
        var loops = 0;
        Tween.Value(0f, 1f, 0.1f, v => restart = v).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => loops++);
        Tween.Value(0f, 1f, 0.1f, v => yoyo = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        _world.Tick(60);
        // Three restarting loops each run 0 to 1 and end on 1. Two yoyo loops run 0 to 1 and back,
        // ending on 0. OnComplete counts once for the whole tween, not once per loop.
        Assert.Equal(1f, restart);
        Assert.Equal(0f, yoyo);
        Assert.Equal(1, loops);
    }

    [Fact]
    public void A_tween_linked_to_an_object_dies_with_it()
    {
        var obj = new SceneObject("o");
        var ended = false;
        obj.Transform.DOScale(3f, 1f).OnComplete(() => ended = true);
        _world.Tick(10);
        SceneObject.Destroy(obj);
        // 100 more ticks would carry the one-second tween past its end, so ended staying false
        // shows that it was dropped and not completed.
        _world.Tick(100);
        Assert.False(ended);
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InQuint)]
    [InlineData(Ease.OutQuint)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Back_overshoots_and_punch_returns_home()
    {
        // The back curves leave the range 0 to 1 on purpose, so code that uses an eased value must
        // not assume it is bounded.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);

        var obj = new SceneObject("o");
        var peak = 0f;
        obj.Transform.DOPunchScale(new System.Numerics.Vector3(0.5f), 0.5f, 6, 1f).OnUpdate(() => peak = MathF.Max(peak, obj.Transform.LocalScale.X));
        _world.Tick(60);
        // The punch lasts 0.5 seconds and 60 ticks run past it, so the scale must be back at
        // exactly 1, with no rounding left over.
        Assert.Equal(1f, obj.Transform.LocalScale.X);
        Assert.True(peak > 1.2f);
    }

    [Fact]
    public void A_path_passes_through_its_waypoints()
    {
        var obj = new SceneObject("o");
        var seen = new List<System.Numerics.Vector3>();
        System.Numerics.Vector3[] points = [new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        obj.Transform.DOPath(points, 1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(obj.Transform.Position));
        _world.Tick(70);
        Assert.Equal(points[^1], obj.Transform.Position);
        // Positions are seen once per step, so a waypoint is rarely hit exactly. Straight legs
        // from the origin would be 3 units in about 60 steps, or 0.05 a step, which the 0.06
        // tolerance covers.
        Assert.Contains(seen, p => System.Numerics.Vector3.Distance(p, points[0]) < 0.06f);
        Assert.Contains(seen, p => System.Numerics.Vector3.Distance(p, points[1]) < 0.06f);
    }
}
