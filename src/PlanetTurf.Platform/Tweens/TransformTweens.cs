/*
 * Builds tweens whose getter and setter closures read and write one property of a Transform, then
 * ties them to its SceneObject. Tween.Advance checks that link before rendering, so a destroyed
 * object ends the tween before its setter runs again. The generic forms go through Link, the
 * others call SetLink directly.
 */
using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tweens;

/// <summary>Tweens of a transform's values, linked to its object so they die with it.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) => Link(Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>
    /// Drives Position, whereas DOLocalMove drives LocalPosition; the end value must be given in
    /// the matching space.
    /// </summary>
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) => Link(Tween.To(() => t.Position, v => t.Position = v, end, duration), t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) => Link(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    public static Tweener<Quaternion> DORotateQuaternion(this Transform t, Quaternion end, float duration) => Link(Tween.To(() => t.Rotation, v => t.Rotation = v, end, duration), t);

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion end, float duration) => Link(Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration), t);

    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetLink(t.SceneObject);

    public static Tween DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10) =>
        Tween.Shake(() => t.LocalScale, v => t.LocalScale = v, new Vector3(strength), duration, vibrato).SetLink(t.SceneObject);

    /// <summary>
    /// Waypoints are written to Position, so they must be in that space and not relative to a
    /// parent.
    /// </summary>
    public static Tween DOPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration) =>
        Tween.Path(() => t.Position, v => t.Position = v, waypoints, duration).SetLink(t.SceneObject);

    /// <summary>
    /// SetLink returns the base Tween, so the argument is returned instead to keep the
    /// Tweener&lt;T&gt; type for chained calls.
    /// </summary>
    private static Tweener<T> Link<T>(Tweener<T> tween, Transform t)
    {
        tween.SetLink(t.SceneObject);
        return tween;
    }
}
