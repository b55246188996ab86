/*
 * Shakes a value around its start by moving between random offsets that fade with time. The
 * constructor draws the offsets from the seed, so equal seeds and vibrato repeat the same shake;
 * Startup captures the centre and Apply blends.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Tweens;

internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly Vector3[] _offsets;
    private Vector3 _start;

    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, int seed)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        Duration = Math.Max(0f, duration);
        // Shakes are cosmetic: their own small generator, never the match's.
        var rng = new Random(seed);
        // The extra last slot stays zero, so the shake settles on the start value.
        _offsets = new Vector3[Math.Max(1, vibrato) + 1];
        for (var i = 0; i < _offsets.Length - 1; i++)
        {
            _offsets[i] = new Vector3(Next(rng), Next(rng), Next(rng));
        }
    }

    private static float Next(Random rng) => (float)((rng.NextDouble() * 2.0) - 1.0);

    protected override void Startup() => _start = _getter();

    protected override void Apply(float t, float pos, bool finished)
    {
        if (finished)
        {
            _setter(_start);
            return;
        }

        var f = t * (_offsets.Length - 1);
        // Keeps i + 1 inside the array at t = 1. With vibrato 10, t = 0.25 gives f = 2.5: halfway
        // between offsets 2 and 3, scaled by 0.75.
        var i = Math.Min((int)f, _offsets.Length - 2);
        var local = f - i;
        var offset = Vector3.Lerp(_offsets[i], _offsets[i + 1], local) * (1f - t);
        _setter(_start + (offset * _strength));
    }
}
