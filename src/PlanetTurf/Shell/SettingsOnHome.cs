using System.Collections;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Shell;

/// <summary>The home screen carries the settings: a second after it opens, the stored sound switch is applied.</summary>
public sealed class SettingsOnHome : Component
{
    public const float Delay = 1f;

    protected override void Start() => StartRoutine(ApplyLater());

    private static IEnumerator ApplyLater()
    {
        yield return new WaitForSecondsRealtime(Delay);
        Setting.SetAUdioSource(TesslyManager.IsVoice == 1);
    }
}
