namespace PlanetTurf.Shell;

/// <summary>What the game asks of the publisher's SDK; all calls and callbacks on the main loop.</summary>
public interface IPublisherSdk
{
    void OnGameStarted();

    void OnGameFinished(bool levelComplete, float score, IReadOnlyDictionary<string, object> eventProperties);

    void TrackCustomEvent(string eventName, IReadOnlyDictionary<string, object> eventProperties);

    void ShowBanner(Action? onBannerDisplayed);

    void HideBanner();

    bool IsInterstitialAvailable();

    /// <summary><paramref name="onComplete"/> runs once the advert is closed or was not shown.</summary>
    void ShowInterstitial(Action? onComplete, bool ignoreConditions, string tag);

    void SetInterstitialAdsDisplayConditions(int delayInSecondsBeforeFirstInterstitialAd, int delayInSecondsBetweenInterstitialAds, int maxGamesBetweenInterstitialAds);

    bool IsRewardedVideoAvailable();

    /// <summary><paramref name="onComplete"/>(true) when the reward was earned, (false) otherwise.</summary>
    void ShowRewardedVideo(Action<bool>? onComplete, string tag);

    void SubscribeOnRewardedVideoLoaded(Action<bool> onRewardedVideoLoadComplete);

    void UnSubscribeOnRewardedVideoLoaded(Action<bool> onRewardedVideoLoadComplete);

    void ShowCrossPromo(Action? onSuccess, Action? onFailure);

    void HideCrossPromo();

    void ShowGDPRSettings(Action? onSettingsClosed);

    IReadOnlyList<string> GetAbTests();

    string GetPlayerCohort();

    void SetPlayerCohort(string cohortName);
}
