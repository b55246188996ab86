using PlanetTurf.Shell;

namespace PlanetTurf.Match.Features;

/// <summary>The banner advert is hidden at once.</summary>
public sealed class NoBanner : AbstractFeature
{
    protected override void OnApplyTesting()
    {
        if (Manager is { } m)
        {
            m.NoBanner = true;
        }

        Quelmar.HideBanner();
    }
}
