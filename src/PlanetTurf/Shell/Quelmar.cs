/*
 * Passes each publisher call on to one back end held in static state, adding nothing but default
 * values for some optional arguments. Every member goes through Backend, which returns the
 * installed object or else the publisher of the desktop services, installing those when needed. A
 * back end can therefore be replaced without touching the callers.
 */
namespace PlanetTurf.Shell;

/// <summary>
/// The publisher SDK as the game calls it: a static facade over the installed back end (the desktop
/// one unless another is installed).
/// </summary>
public static class Quelmar
{
    /// <summary>
    /// Null means that no back end was chosen explicitly; assigning null to Backend returns to the
    /// desktop one.
    /// </summary>
    private static IPublisherSdk? s_backend;

    public static IPublisherSdk Backend
    {
        // The desktop publisher is not stored in the field, so it is looked up on each call until
        // a back end is assigned, and an assignment takes effect from the next call.
        get => s_backend ?? DesktopServices.EnsureInstalled().Publisher;
        set => s_backend = value;
    }

    public static void OnGameStarted() => Backend.OnGameStarted();

    public static void OnGameFinished(bool levelComplete, float score, IReadOnlyDictionary<string, object> eventProperties) =>
        Backend.OnGameFinished(levelComplete, score, eventProperties);

    public static void TrackCustomEvent(string eventName, IReadOnlyDictionary<string, object> eventProperties) =>
        Backend.TrackCustomEvent(eventName, eventProperties);

    public static void ShowBanner(Action? onBannerDisplayed = null) => Backend.ShowBanner(onBannerDisplayed);

    public static void HideBanner() => Backend.HideBanner();

    public static bool IsInterstitialAvailable() => Backend.IsInterstitialAvailable();

    /// <summary>
    /// The contract runs onComplete even when no advert was shown, so a caller can put its next
    /// step there without a second path for the missing advert.
    /// </summary>
    public static void ShowInterstitial(Action? onComplete, bool ignoreConditions, string tag = "") =>
        Backend.ShowInterstitial(onComplete, ignoreConditions, tag);

    public static void SetInterstitialAdsDisplayConditions(int delayInSecondsBeforeFirstInterstitialAd, int delayInSecondsBetweenInterstitialAds, int maxGamesBetweenInterstitialAds) =>
        Backend.SetInterstitialAdsDisplayConditions(delayInSecondsBeforeFirstInterstitialAd, delayInSecondsBetweenInterstitialAds, maxGamesBetweenInterstitialAds);

    public static bool IsRewardedVideoAvailable() => Backend.IsRewardedVideoAvailable();

    /// <summary>
    /// The callback also arrives with false, so a reward may only be given on true.
    /// </summary>
    public static void ShowRewardedVideo(Action<bool>? onComplete, string tag = "") => Backend.ShowRewardedVideo(onComplete, tag);

    public static void SubscribeOnRewardedVideoLoaded(Action<bool> onRewardedVideoLoadComplete) =>
        Backend.SubscribeOnRewardedVideoLoaded(onRewardedVideoLoadComplete);

    /// <summary>
    /// Delegates are equal when target and method are equal, so pass the same method or the stored
    /// delegate that was subscribed.
    /// </summary>
    public static void UnSubscribeOnRewardedVideoLoaded(Action<bool> onRewardedVideoLoadComplete) =>
        Backend.UnSubscribeOnRewardedVideoLoaded(onRewardedVideoLoadComplete);

    public static void ShowCrossPromo(Action? onSuccess = null, Action? onFailure = null) => Backend.ShowCrossPromo(onSuccess, onFailure);

    public static void HideCrossPromo() => Backend.HideCrossPromo();

    public static void ShowGDPRSettings(Action? onSettingsClosed) => Backend.ShowGDPRSettings(onSettingsClosed);

    public static IReadOnlyList<string> GetAbTests() => Backend.GetAbTests();

    public static string GetPlayerCohort() => Backend.GetPlayerCohort();

    public static void SetPlayerCohort(string cohortName) => Backend.SetPlayerCohort(cohortName);
}
