/*
 * Offsets a value by a fading oscillation, always measured from the value captured at Startup, so
 * frames do not accumulate and the end restores it exactly.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Tweens;

internal sealed class PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) : Tween
{
    private Vector3 _start;

    protected override void Startup()
    {
        Duration = Math.Max(0f, duration);
        _start = getter();
    }

    protected override void Apply(float t, float pos, bool finished) =>
        setter(finished ? _start : _start + (punch * Easing.Punch(t, vibrato, elasticity)));
}
