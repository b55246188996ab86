using System.Collections;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>Pooled effects: deactivates its object once its particle burst has run its duration.</summary>
public sealed class DisableParticlesOnComplete : Component
{
    private Routine? _routine;

    protected override void OnEnable()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(DisableLater());
    }

    private IEnumerator DisableLater()
    {
        var burst = SceneObject.GetComponent<ParticleBurst>();
        yield return new WaitForSeconds(burst?.Duration ?? 0f);
        SceneObject.SetActive(false);
    }
}
