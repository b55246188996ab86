using System.Collections;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Shell;

/// <summary>The home screen creates the run's quit dialog half a second after it opens.</summary>
public sealed class QuitDialogOnHome : Component
{
    public const float Delay = 0.5f;

    protected override void Start() => StartRoutine(CreateLater());

    private IEnumerator CreateLater()
    {
        yield return new WaitForSecondsRealtime(Delay);
        QuitUI.Create(World);
    }
}
