using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Planet;

public sealed partial class Trail3D
{
    /// <summary>Emission multiplier per ribbon point while the owner is in fever: a longer ribbon burns harder.</summary>
    public const float FireEmissionPerPoint = 10f;

    // flames per second per unit of multiplier: a 100-point ribbon throws 100 a second, enough to read as
    // fire without flooding a software rasteriser
    private const float FireRatePerMultiplier = 0.1f;

    private readonly List<ParticleEmitter> _fireSystems = [];

    /// <summary>The fire particle systems under <see cref="TrailFireFX"/>.</summary>
    public IReadOnlyList<ParticleEmitter> FireSystems => _fireSystems;

    /// <summary>Flames rising from the ribbon's body and sparks thrown from it, both born on the ribbon's own vertices.</summary>
    private void BuildFire()
    {
        if (TrailFireFX is null || _fireSystems.Count > 0)
        {
            return;
        }

        _fireSystems.Add(AddFire("Flames", new Color(1f, 0.75f, 0.2f), new Color(0.9f, 0.15f, 0.05f, 0.6f), 0.18f, 0.45f, 1f));
        _fireSystems.Add(AddFire("Sparks", new Color(1f, 0.95f, 0.6f), new Color(1f, 0.45f, 0.1f), 0.06f, 0.14f, 0.35f));
    }

    private ParticleEmitter AddFire(string name, Color start, Color end, float minSize, float maxSize, float share)
    {
        var fire = FireEmitters.Add(TrailFireFX!.Transform, name, start, end, minSize, maxSize, FireRatePerMultiplier * share, 0.25f, 220);
        fire.EmissionMultiplier = 0f;
        fire.ShapeMesh = bodyMesh;
        return fire;
    }

    private void PlayFire()
    {
        foreach (var fire in _fireSystems)
        {
            fire.ShapeMesh = bodyMesh;
            fire.Play();
        }

        SetFireEmission(_points.Count * FireEmissionPerPoint);
    }

    /// <summary>The emission rate multiplier of every fire system.</summary>
    public void SetFireEmission(float multiplier)
    {
        foreach (var fire in _fireSystems)
        {
            fire.EmissionMultiplier = multiplier;
        }
    }
}
