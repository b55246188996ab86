/*
 * Plays nested tweens and callbacks from a single timeline. The building methods add entries and
 * stretch Duration, with one cursor for the next append and another for the last appended start.
 * Tween.Goto then calls Apply, which turns progress into timeline seconds, drives due tweens
 * through their own Goto and fires the callbacks just passed.
 */
namespace PlanetTurf.Platform.Tweens;

/// <summary>Tweens and callbacks laid on one timeline; nested tweens are driven by the sequence.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _appendAt;
    private float _lastAppendStart;
    private float _renderedTime = -1f;

    internal Sequence()
    {
        // Replaces the OutQuad default of Tween, which would warp the timing of the whole
        // timeline.
        SetEase(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        Insert(_appendAt, tween);
        _lastAppendStart = _appendAt;
        _appendAt += tween.FullDuration;
        return this;
    }

    /// <summary>Starts with the last appended tween.</summary>
    public Sequence Join(Tween tween)
    {
        // Append a 1 s tween, join a 2 s one and the next append starts at 2 s, because the longer
        // of the two sets the cursor.
        Insert(_lastAppendStart, tween);
        _appendAt = Math.Max(_appendAt, _lastAppendStart + tween.FullDuration);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        if (float.IsInfinity(tween.FullDuration))
        {
            throw new ArgumentException("A tween that loops forever cannot join a sequence", nameof(tween));
        }

        // Detached so that the world's manager does not advance it as well. FullDuration is read
        // here, so delay, duration and loops must be set before insertion.
        tween.Nested = true;
        World.Tweens.Detach(tween);
        _entries.Add(new Entry(at, tween, null));
        Duration = Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // A Join after an interval therefore starts with the gap, not with the tween before it.
        _lastAppendStart = _appendAt;
        _appendAt += seconds;
        Duration = Math.Max(Duration, _appendAt);
        return this;
    }

    /// <summary>Pushes everything already laid down later by this many seconds.</summary>
    public Sequence PrependInterval(float seconds)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i] = _entries[i] with { At = _entries[i].At + seconds };
        }

        _appendAt += seconds;
        _lastAppendStart += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_appendAt, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        _entries.Add(new Entry(at, null, callback));
        Duration = Math.Max(Duration, at);
        return this;
    }

    private static Runtime.World World => Runtime.World.Current;

    protected override void OnLoopRestart()
    {
        // Below zero, so that callbacks at time 0 fire again in the new loop.
        _renderedTime = -1f;
        foreach (var e in _entries)
        {
            e.Tween?.ResetForLoop();
        }
    }

    protected override void Apply(float t, float pos, bool finished)
    {
        var time = Duration <= 0f ? 0f : EaseValue(t) * Duration;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Callback is not null)
            {
                // Fires only when this render crosses its time: going from 0.4 to 0.6 fires a
                // callback at 0.5 once.
                if (e.At <= time && e.At > _renderedTime)
                {
                    e.Callback();
                }

                continue;
            }

            var tw = e.Tween!;
            if (time >= e.At && tw.IsActive && !tw.IsComplete)
            {
                // Capped at the full duration so a large step still lands the tween on its exact
                // end.
                tw.Goto(finished || time - e.At >= tw.FullDuration ? tw.FullDuration : time - e.At);
            }
        }

        _renderedTime = time;
    }

    /// <summary>
    /// Either Tween or Callback is set, never both; Apply relies on it.
    /// </summary>
    private readonly record struct Entry(float At, Tween? Tween, Action? Callback);
}
