/*
 * Builds two emitters in Awake through FireEmitters and ties them to the component's enabled
 * state: enabling plays both, disabling stops both. Whoever toggles the component therefore
 * controls the whole effect.
 */
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>The player's fever look: a ring of flames round the body and sparks streaming off it, shown while the fever lasts.</summary>
public sealed class FeverFX : Component
{
    private ParticleEmitter? _flames;
    private ParticleEmitter? _sparks;

    public ParticleEmitter? Flames => _flames;

    public ParticleEmitter? Sparks => _sparks;

    protected override void Awake()
    {
        // Flames are bigger, denser and wider than sparks: rate 60 against 30, radius 0.7 against
        // 0.3.
        _flames = Add("Flames", new Color(1f, 0.8f, 0.25f), new Color(0.95f, 0.2f, 0.05f, 0.5f), 0.25f, 0.5f, 60f, 0.7f);
        _sparks = Add("Sparks", new Color(1f, 1f, 0.75f), new Color(1f, 0.5f, 0.1f), 0.08f, 0.16f, 30f, 0.3f);
    }

    protected override void OnEnable()
    {
        // The null check lets this pass quietly if the emitters have not been built.
        _flames?.Play();
        _sparks?.Play();
    }

    protected override void OnDisable()
    {
        _flames?.Stop(true);
        _sparks?.Stop(true);
    }

    private ParticleEmitter Add(string name, Color start, Color end, float minSize, float maxSize, float rate, float radius) =>
        FireEmitters.Add(Transform, name, start, end, minSize, maxSize, rate, radius, 96);
}
