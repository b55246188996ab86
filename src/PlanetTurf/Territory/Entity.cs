using System.Numerics;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;

namespace PlanetTurf.Territory;

/// <summary>One pooled copy of a decoration model.</summary>
public sealed class Entity(Template model, SceneObject instanceObject)
{
    private Tween? _pop;

    public Template Model { get; } = model;

    public SceneObject InstanceObject { get; } = instanceObject;

    /// <summary>Seconds before the copy starts to grow, as last shown (the pop-in order).</summary>
    public float Delay { get; private set; }

    /// <summary>Places and turns the copy at zero size, then after <paramref name="delay"/> grows it to <paramref name="scale"/>.</summary>
    /// <summary>Game time at which the copy starts to grow.</summary>
    public float StartsAt { get; private set; }

    public void Show(float delay, float animationTime, float scale, Vector3 position, Quaternion rotation)
    {
        Delay = delay;
        StartsAt = Platform.Timing.Time.TimeSinceStart + delay;
        var t = InstanceObject.Transform;
        t.Position = position;
        t.Rotation = rotation;
        t.LocalScale = Vector3.Zero;
        InstanceObject.SetActive(true);
        _pop?.Kill();
        _pop = t.DOScale(new Vector3(scale), animationTime).SetDelay(delay).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        _pop?.Kill();
        _pop = null;
        InstanceObject.SetActive(false);
    }
}
