/*
 * Passes its three designer-set values to Quelmar when applied; it sets no manager flag, so it
 * needs no Manager.
 */
using PlanetTurf.Shell;

namespace PlanetTurf.Match.Features;

/// <summary>Sets the publisher SDK's interstitial conditions.</summary>
public sealed class AdsFrequency : AbstractFeature
{
    public int DelayBeforeFirstFS = 30;
    public int Delay = 30;
    public int NbGames = 3;

    protected override void OnApplyTesting() => Quelmar.SetInterstitialAdsDisplayConditions(DelayBeforeFirstFS, Delay, NbGames);
}
