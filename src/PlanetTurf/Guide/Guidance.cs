using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;

namespace PlanetTurf.Guide;

/// <summary>Whether the first-run tutorial is over: stored as "GuidanceUI" = 1 once its last step has passed.</summary>
public static class Guidance
{
    public static bool Stored => PreferenceStore.Shared.GetInt(PreferenceKeys.GuidanceUI, 0) != 0;

    /// <summary>
    /// The guidance counts as complete once stored, and in matches that have no tutorial (headless runs,
    /// scripted previews, the autopilot), which play by the normal rules.
    /// </summary>
    public static bool IsComplete()
    {
        if (Stored)
        {
            return true;
        }

        var tutorial = World.Current.FindObjectOfType<GuidanceUIManager>();
        return tutorial is null || !tutorial;
    }

    public static void MarkComplete()
    {
        PreferenceStore.Shared.SetInt(PreferenceKeys.GuidanceUI, 1);
        Save.Flush();
    }
}
