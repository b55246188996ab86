using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tweens;

public abstract partial class Tween
{
    private static T Register<T>(T tween)
        where T : Tween
    {
        World.Current.Tweens.Add(tween);
        return tween;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new Tweener<float>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new Tweener<Color>(getter, setter, end, duration, static (a, b, t) =>
            new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t))));

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Register(new Tweener<Quaternion>(getter, setter, end, duration, static (a, b, t) => Quaternion.Slerp(a, b, t)));

    /// <summary>A value tweened from <paramref name="from"/> to <paramref name="to"/>, reported on every update.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var tw = To(() => from, onValue, to, duration);
        tw.From(from);
        return tw;
    }

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>A callback after a delay (an empty tween).</summary>
    public static Tween DelayedCall(float delay, Action callback) =>
        Value(0f, 1f, 0f, static _ => { }).SetDelay(delay).OnComplete(callback);

    /// <summary>Shakes a vector value back to where it started: an offset along <paramref name="punch"/> that oscillates and dies out.</summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(new PunchTween(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>Random offsets of decreasing strength around the start value, back at the start at the end.</summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, int seed = 0) =>
        Register(new ShakeTween(getter, setter, strength, duration, vibrato, seed));

    /// <summary>A Catmull-Rom path from the value at start through the waypoints.</summary>
    public static Tween Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration) =>
        Register(new PathTween(getter, setter, waypoints, duration));
}
