using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Hud;

/// <summary>The full-coverage celebration: sparkles and unlock pieces rising from every part of the final territory's mesh.</summary>
public static class CoverageCelebration
{
    /// <summary>One effect under <paramref name="parent"/>, idle until <see cref="Play"/>.</summary>
    public static ParticleEmitter Build(Transform parent, string name, Color color, float rate, float minSize, float maxSize, float speed)
    {
        var obj = new SceneObject(name, parent) { Layer = Layers.NameToLayer(MatchLayers.Zone3D) };
        var fx = obj.AddComponent<ParticleEmitter>();
        fx.MaxParticles = 400;
        fx.RateOverTime = rate;
        fx.Duration = 1.6f;
        fx.StartColor = color;
        fx.EndColor = Color.Lerp(color, Color.White, 0.6f);
        fx.MinSize = minSize;
        fx.MaxSize = maxSize;
        fx.MinLifetime = 0.8f;
        fx.MaxLifetime = 1.6f;
        fx.MinSpeed = speed * 0.4f;
        fx.MaxSpeed = speed;
        fx.Spread = 0.35f;
        fx.Gravity = speed * 0.5f;
        fx.AlongShapeNormals = true;
        return fx;
    }

    /// <summary>
    /// Emits from <paramref name="zone"/>'s mesh, placed as the zone is; without a zone, from
    /// <paramref name="fallback"/> (the player). <paramref name="planetScale"/> sizes the pieces to the body.
    /// </summary>
    public static void Play(ParticleEmitter fx, MeshRenderer? zone, Transform? fallback, float planetScale, Color? startColor)
    {
        var t = fx.Transform;
        if (zone is { Mesh: { VertexCount: > 0 } mesh })
        {
            t.Position = zone.Transform.Position;
            t.Rotation = zone.Transform.Rotation;
            t.LocalScale = zone.Transform.LossyScale;
            fx.ShapeMesh = mesh;
        }
        else if (fallback is not null)
        {
            t.Position = fallback.Position;
            t.Rotation = fallback.Rotation;
            t.LocalScale = Vector3.One;
            fx.ShapeMesh = null;
        }

        if (startColor is { } color)
        {
            // a shade lighter than the territory, so the pieces read against it
            fx.StartColor = Color.Lerp(color, Color.White, 0.35f);
            fx.EndColor = Color.Lerp(color, Color.White, 0.6f);
        }

        fx.SizeScale = planetScale;
        fx.Clear();
        fx.Emit(fx.MaxParticles / 4);
        fx.Play();
    }
}
