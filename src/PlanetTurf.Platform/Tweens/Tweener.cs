namespace PlanetTurf.Platform.Tweens;

/// <summary>A tween of one value from its value at start (or a given one) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _from = default!;
    private bool _fromSet;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>Starts from this value instead of the value found at start.</summary>
    public Tweener<T> From(T from)
    {
        _from = from;
        _fromSet = true;
        return this;
    }

    protected override void Startup()
    {
        if (!_fromSet)
        {
            _from = _getter();
        }
    }

    protected override void Apply(float t, float pos, bool finished) => _setter(_lerp(_from, _end, EaseValue(t)));
}
