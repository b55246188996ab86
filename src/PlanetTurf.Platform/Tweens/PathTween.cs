/*
 * Moves a Vector3 along a smooth curve through the waypoints, starting from the value the getter
 * returns when the tween starts. The constructor leaves slot 0 free, Startup fills it, and Apply
 * picks the segment.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Tweens;

internal sealed class PathTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;

    public PathTween(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration)
    {
        _getter = getter;
        _setter = setter;
        _points = new Vector3[waypoints.Count + 1];
        for (var i = 0; i < waypoints.Count; i++)
        {
            _points[i + 1] = waypoints[i];
        }

        Duration = Math.Max(0f, duration);
    }

    protected override void Startup() => _points[0] = _getter();

    protected override void Apply(float t, float pos, bool finished)
    {
        var n = _points.Length - 1;
        if (n <= 0)
        {
            _setter(_points[0]);
            return;
        }

        // With three waypoints an eased 0.5 gives e = 1.5: segment 1, halfway. The clamp keeps the
        // index valid when easing overshoots, and local then extends past 0..1.
        var e = EaseValue(t) * n;
        var i = Math.Clamp((int)e, 0, n - 1);
        var local = e - i;
        var p0 = _points[Math.Max(0, i - 1)];
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var p3 = _points[Math.Min(n, i + 2)];
        _setter(finished ? _points[n] : Easing.CatmullRom(p0, p1, p2, p3, local));
    }
}
