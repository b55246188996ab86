using System.Collections;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Progression;

/// <summary>
/// Writes the preferences to disk at the end of a frame in which they were marked dirty, and whenever the
/// application pauses, loses or gains focus, or quits (the host forwards those events here).
/// </summary>
public sealed class PreferenceFlusher : Component
{
    protected override void Start() => StartRoutine(FlushAtEndOfFrames());

    public void OnApplicationPause(bool paused)
    {
        _ = paused;
        Save.Flush();
    }

    public void OnApplicationFocus(bool focused)
    {
        _ = focused;
        Save.Flush();
    }

    public void OnApplicationQuit() => Save.Flush();

    private static IEnumerator FlushAtEndOfFrames()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            Save.FlushIfDirty();
        }
    }
}
