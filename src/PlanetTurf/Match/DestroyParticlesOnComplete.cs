using System.Collections;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>One-shot effects: destroys its object once its particle burst has run its duration.</summary>
public sealed class DestroyParticlesOnComplete : Component
{
    protected override void Start() => StartRoutine(DestroyLater());

    private IEnumerator DestroyLater()
    {
        var burst = SceneObject.GetComponent<ParticleBurst>();
        yield return new WaitForSeconds(burst?.Duration ?? 0f);
        SceneObject.Destroy(SceneObject);
    }
}
