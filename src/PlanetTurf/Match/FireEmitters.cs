/*
 * Builds one flame as a particle emitter on a new child object of the given parent, with colours,
 * sizes, rate, radius and particle cap from the caller and lifetime, speed, spread and gravity
 * fixed here.
 */
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>The fever's flames: rising pieces that cool from <c>start</c> to <c>end</c>, on a child of their own.</summary>
public static class FireEmitters
{
    public static ParticleEmitter Add(Transform parent, string name, Color start, Color end, float minSize, float maxSize, float rate, float radius, int maxParticles)
    {
        // The layer is copied once, at creation; a later layer change on the parent is not passed
        // on here.
        var obj = new SceneObject(parent.SceneObject.World, name, parent) { Layer = parent.SceneObject.Layer };
        var fire = obj.AddComponent<ParticleEmitter>();
        fire.MaxParticles = maxParticles;
        fire.RateOverTime = rate;
        fire.StartColor = start;
        fire.EndColor = end;
        fire.MinSize = minSize;
        fire.MaxSize = maxSize;
        fire.MinLifetime = 0.3f;
        fire.MaxLifetime = 0.65f;
        fire.MinSpeed = 0.8f;
        fire.MaxSpeed = 2.6f;
        fire.Spread = 0.55f;
        fire.Gravity = -1.8f;
        fire.ShapeRadius = radius;
        return fire;
    }
}
