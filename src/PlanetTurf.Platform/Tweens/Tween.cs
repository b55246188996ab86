using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tweens;

/// <summary>
/// An animation over time: optional delay, duration, easing, loops and callbacks at start, update and
/// end. Tweens play from the step after their creation, in scaled time unless <see cref="SetUpdate"/>
/// asks for real time (then they run while the time scale is 0).
/// </summary>
public abstract partial class Tween
{
    private float _elapsed;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private SceneObject? _link;
    private bool _hasLink;
    private int _renderedLoop = -1;

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public float Overshoot { get; private set; } = Easing.DefaultOvershoot;

    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool UsesRealTime { get; private set; }

    public bool IsPlaying { get; private set; } = true;

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool HasStarted { get; private set; }

    /// <summary>Whether a manager drives it (false for tweens nested in a sequence).</summary>
    internal bool Nested { get; set; }

    public float Elapsed => _elapsed;

    /// <summary>Delay plus every loop; infinite with infinite loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        Ease = ease;
        Overshoot = overshoot;
        return this;
    }

    public Tween SetDelay(float delay)
    {
        Delay = Math.Max(0f, delay);
        return this;
    }

    /// <summary>-1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>With true, the tween counts unscaled time and ignores the time scale.</summary>
    public Tween SetUpdate(bool realTime)
    {
        UsesRealTime = realTime;
        return this;
    }

    /// <summary>Kills the tween when the object is destroyed.</summary>
    public Tween SetLink(SceneObject owner)
    {
        _link = owner;
        _hasLink = true;
        return this;
    }

    public Tween OnStart(Action action)
    {
        _onStart += action;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        _onUpdate += action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public Tween OnKill(Action action)
    {
        _onKill += action;
        return this;
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = true;

    /// <summary>Stops the tween; with complete, it first jumps to its end and runs its end callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !IsComplete && Loops >= 0)
        {
            Goto(FullDuration);
        }

        IsActive = false;
        _onKill?.Invoke();
    }

    /// <summary>Jumps to the end, runs the end callback and kills the tween.</summary>
    public void Complete() => Kill(true);

    internal void Advance(float scaledDt, float unscaledDt)
    {
        if (!IsActive || !IsPlaying)
        {
            return;
        }

        if (_hasLink && !EngineObject.IsAlive(_link))
        {
            Kill();
            return;
        }

        Goto(_elapsed + (UsesRealTime ? unscaledDt : scaledDt));
        if (IsComplete)
        {
            IsActive = false;
            _onKill?.Invoke();
        }
    }

    /// <summary>Renders the tween at this time since it was played (delay included), firing callbacks once.</summary>
    internal void Goto(float time)
    {
        _elapsed = time;
        if (time < Delay || IsComplete)
        {
            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
            _onStart?.Invoke();
        }

        var local = time - Delay;
        var finished = Loops >= 0 && local >= Duration * Loops;
        int loop;
        float pos;
        if (finished)
        {
            loop = Loops - 1;
            pos = Duration;
        }
        else if (Duration <= 0f)
        {
            loop = 0;
            pos = 0f;
        }
        else
        {
            loop = (int)(local / Duration);
            pos = local - (loop * Duration);
        }

        if (loop != _renderedLoop)
        {
            if (_renderedLoop >= 0)
            {
                OnLoopRestart();
            }

            _renderedLoop = loop;
        }

        var t = Duration <= 0f ? 1f : Math.Clamp(pos / Duration, 0f, 1f);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1f - t;
        }

        Apply(t, pos, finished);
        _onUpdate?.Invoke();
        if (finished)
        {
            IsComplete = true;
            _onComplete?.Invoke();
        }
    }

    internal void ResetForLoop()
    {
        IsComplete = false;
        _elapsed = 0f;
        _renderedLoop = -1;
    }

    protected float EaseValue(float t) => Easing.Evaluate(Ease, t, Overshoot);

    /// <summary>Captures start values when the tween first starts (after its delay).</summary>
    protected virtual void Startup()
    {
    }

    protected virtual void OnLoopRestart()
    {
    }

    /// <summary>Renders normalised time t (before easing) at position pos seconds in the current loop.</summary>
    protected abstract void Apply(float t, float pos, bool finished);
}
