using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Progression;

/// <summary>An installation that still carries the old first-launch marker is reported as already launched.</summary>
public sealed class Migration : Component
{
    protected override void Awake() => Run(PreferenceStore.Shared);

    /// <summary>True when the marker was found and replaced.</summary>
    public static bool Run(PreferenceStore store)
    {
        if (!store.HasKey(PreferenceKeys.FirstLaunch))
        {
            return false;
        }

        store.SetInt(PreferenceKeys.AppLaunchCount, 2);
        store.DeleteKey(PreferenceKeys.FirstLaunch);
        return true;
    }
}
