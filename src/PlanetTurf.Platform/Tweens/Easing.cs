/*
 * Turns linear progress into the curve values the tweens render, with pure functions that share no
 * state. Evaluate picks the formula by Ease; the elastic and bounce families all rest on one Out
 * helper each, mirrored as 1 - f(1 - t) for the In form. Tween.EaseValue calls Evaluate after
 * Tween.Goto has clamped the progress, while PunchTween uses Punch and PathTween uses CatmullRom.
 */
namespace PlanetTurf.Platform.Tweens;

/// <summary>The classic easing equations on a normalised time 0..1.</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultPeriod = 0.3f;

    /// <summary>
    /// Does not clamp t itself. Only the Back cases read overshoot and only the Elastic cases read
    /// period; both families can return values outside 0..1, so callers must not use the result as
    /// an index unchecked.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine:
                return MathF.Sin(t * halfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                t -= 1f;
                return (t * t * t) + 1f;
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f + (4f * MathF.Pow(t - 1f, 3));
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                return 1f - MathF.Pow(t - 1f, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * MathF.Pow(t, 4) : 1f - (8f * MathF.Pow(t - 1f, 4));
            case Ease.InQuint:
                return MathF.Pow(t, 5);
            case Ease.OutQuint:
                return 1f + MathF.Pow(t - 1f, 5);
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * MathF.Pow(t, 5) : 1f + (16f * MathF.Pow(t - 1f, 5));
            case Ease.InExpo:
                // At t = 0 the power alone gives 2^-10, about 0.001, so the guard is what makes
                // the curve start at exactly 0; OutExpo guards its end likewise.
                return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return t < 0.5f ? 0.5f * MathF.Pow(2f, (20f * t) - 10f) : 1f - (0.5f * MathF.Pow(2f, (-20f * t) + 10f));
            case Ease.InBack:
                // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default: t
                // = 0.5 gives 0.25 * (1.351 - 1.702), about -0.088.
                return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack:
                t -= 1f;
                return (t * t * (((overshoot + 1f) * t) + overshoot)) + 1f;
            case Ease.InOutBack:
            {
                var s = overshoot * 1.525f;
                // The doubled time splits the curve in two. At t = 0.5 it becomes 1, takes the
                // second part as -1 and gives 0.5 * (-1 + 2) = 0.5, where the first part also
                // ends.
                t *= 2f;
                if (t < 1f)
                {
                    return 0.5f * (t * t * (((s + 1f) * t) - s));
                }

                t -= 2f;
                return 0.5f * ((t * t * (((s + 1f) * t) + s)) + 2f);
            }

            case Ease.InElastic:
                return 1f - OutElastic(1f - t, period);
            case Ease.OutElastic:
                return OutElastic(t, period);
            case Ease.InOutElastic:
                // Both halves reuse the Out curve at double speed: t = 0.25 and t = 0.75 each ask
                // for OutElastic(0.5), the first mirrored into the lower half.
                return t < 0.5f ? 0.5f * (1f - OutElastic(1f - (2f * t), period)) : 0.5f + (0.5f * OutElastic((2f * t) - 1f, period));
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : 0.5f + (0.5f * OutBounce((2f * t) - 1f));
            default:
                return t;
        }
    }

    private static float OutElastic(float t, float period)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        // A quarter-period shift makes the sine -1 at t = 0, so the curve leaves from 0. At t = 1
        // the decay is still 2^-10, hence the exact end values returned above.
        var s = period / 4f;
        return (MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period)) + 1f;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1 / d. Later arcs are centred on their
        // own low point and lifted to meet at 1: t = 0.5 shifts to -0.045 and gives 0.0156 + 0.75
        // = 0.766.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    /// <summary>A damped oscillation for punches: 0 at both ends; elasticity 0..1 scales the back swing.</summary>
    public static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        // Vibrato counts half waves and 1 - t fades them. With vibrato 2 and t = 0.75 this is -1 *
        // 0.25 = -0.25, which elasticity 0.5 reduces to -0.125.
        var s = MathF.Sin(t * MathF.PI * Math.Max(1, vibrato)) * (1f - t);
        return s < 0f ? s * Math.Clamp(elasticity, 0f, 1f) : s;
    }

    /// <summary>Catmull-Rom interpolation between p1 and p2 with neighbours p0 and p3.</summary>
    public static System.Numerics.Vector3 CatmullRom(System.Numerics.Vector3 p0, System.Numerics.Vector3 p1, System.Numerics.Vector3 p2, System.Numerics.Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        // The terms reduce to p1 at t = 0 and to p2 at t = 1, so neighbouring segments join
        // without a jump.
        return 0.5f * ((2f * p1) + ((-p0 + p2) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + ((-p0 + (3f * p1) - (3f * p2) + p3) * t3));
    }
}
