/*
 * Raises its own manager flag and leaves PlayFromBestAlways untouched, so both can be true
 * together.
 */
namespace PlanetTurf.Match.Features;

/// <summary>Cancels the always-from-best start.</summary>
public sealed class WithoutRestartFromBest : AbstractFeature
{
    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.WithoutPlayFromBestAlways = true;
        }
    }
}
