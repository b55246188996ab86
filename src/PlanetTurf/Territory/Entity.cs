using System.Numerics;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;

namespace PlanetTurf.Territory;

/// <summary>
/// One pooled copy of a decoration model. Its pop-in is a pure function of game time, advanced by its
/// manager each frame, so showing a copy allocates nothing.
/// </summary>
public sealed class Entity(Template model, SceneObject instanceObject)
{
    private float _duration;
    private float _scale;

    public Template Model { get; } = model;

    public SceneObject InstanceObject { get; } = instanceObject;

    /// <summary>Seconds before the copy starts to grow, as last shown (the pop-in order).</summary>
    public float Delay { get; private set; }

    /// <summary>Game time at which the copy starts to grow.</summary>
    public float StartsAt { get; private set; }

    /// <summary>True while the copy has still to reach its size.</summary>
    public bool Growing { get; private set; }

    /// <summary>Places and turns the copy at zero size; from <paramref name="delay"/> on it grows to <paramref name="scale"/> with an overshoot.</summary>
    public void Show(float delay, float animationTime, float scale, Vector3 position, Quaternion rotation)
    {
        Delay = delay;
        StartsAt = Platform.Timing.Time.TimeSinceStart + delay;
        _duration = MathF.Max(animationTime, 1e-3f);
        _scale = scale;
        var t = InstanceObject.Transform;
        t.Position = position;
        t.Rotation = rotation;
        t.LocalScale = Vector3.Zero;
        InstanceObject.SetActive(true);
        Growing = true;
    }

    /// <summary>The copy's size at <paramref name="now"/>; false once it has reached it.</summary>
    public bool Grow(float now)
    {
        if (!Growing)
        {
            return false;
        }

        var k = Math.Clamp((now - StartsAt) / _duration, 0f, 1f);
        InstanceObject.Transform.LocalScale = new Vector3(_scale * Easing.Evaluate(Ease.OutBack, k));
        Growing = k < 1f;
        return Growing;
    }

    public void Hide()
    {
        Growing = false;
        InstanceObject.SetActive(false);
    }
}
