/*
 * Simulates the publisher SDK: adverts run in the slot shared with the channel SDK, events go to
 * the analytics log, and the launch count and cohort go to the preference store. An interstitial
 * must find the slot free and, unless told to ignore them, meet the time and game limits set
 * beforehand; the counters behind those limits are updated as the advert starts. When any advert
 * ends, the shared AdvertEnded event leads to NotifyLoaded, which tells the subscribers whether a
 * rewarded video can start.
 */
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Shell;

/// <summary>
/// The publisher SDK on a desktop: simulated adverts through the shared overlay, analytics as JSON
/// lines, the A/B cohort from the settings.
/// </summary>
public sealed class DesktopPublisherSdk : IPublisherSdk
{
    public const string Source = "Quelmar";
    public const string AppLaunchCountKey = "Quelmar_AppLaunchCount";

    private readonly DesktopAdverts _adverts;
    private readonly AnalyticsLog _analytics;
    private readonly PreferenceStore _store;
    private readonly List<Action<bool>> _loadedListeners = [];
    private int _delayBeforeFirst;
    private int _delayBetween;
    private int _maxGamesBetween;
    /// <summary>
    /// Unscaled clock time of the last interstitial started by this class; null until there is one,
    /// and then the spacing rule does not apply.
    /// </summary>
    private double? _lastInterstitialTime;
    /// <summary>
    /// Counts game starts, not finishes. Rewarded videos and the channel SDK's adverts leave it
    /// alone, so only ShowInterstitial sets it back to zero.
    /// </summary>
    private int _gamesSinceInterstitial;

    public DesktopPublisherSdk(DesktopAdverts adverts, AnalyticsLog analytics, PreferenceStore store)
    {
        _adverts = adverts;
        _analytics = analytics;
        _store = store;
        _store.SetInt(AppLaunchCountKey, _store.GetInt(AppLaunchCountKey) + 1);
        // The event also fires for adverts the channel SDK started, since both use one slot. It
        // comes after the advert's own completion callback.
        _adverts.AdvertEnded += NotifyLoaded;
    }

    public bool BannerShown { get; private set; }

    public bool CrossPromoShown { get; private set; }

    public void OnGameStarted()
    {
        _gamesSinceInterstitial++;
        _analytics.Track(Source, "GameStarted");
    }

    public void OnGameFinished(bool levelComplete, float score, IReadOnlyDictionary<string, object> eventProperties)
    {
        // The caller's dictionary is read-only, so a copy is extended. The two entries are
        // assigned by index and replace any of the same name the caller supplied.
        var properties = new Dictionary<string, object>(eventProperties) { ["levelComplete"] = levelComplete, ["score"] = score };
        _analytics.Track(Source, "GameFinished", properties);
    }

    public void TrackCustomEvent(string eventName, IReadOnlyDictionary<string, object> eventProperties) =>
        _analytics.Track(Source, eventName, eventProperties);

    public void ShowBanner(Action? onBannerDisplayed)
    {
        if (!_adverts.Settings.AdvertsEnabled)
        {
            // With adverts off the callback is not called, as no banner was displayed.
            return;
        }

        BannerShown = true;
        onBannerDisplayed?.Invoke();
    }

    public void HideBanner() => BannerShown = false;

    public bool IsInterstitialAvailable() => _adverts.IsReady;

    public void ShowInterstitial(Action? onComplete, bool ignoreConditions, string tag)
    {
        if (!IsInterstitialAvailable() || (!ignoreConditions && !InterstitialConditionsMet()))
        {
            // A refused interstitial still completes at once, so a caller that continues its flow
            // in onComplete is not left waiting.
            onComplete?.Invoke();
            return;
        }

        _lastInterstitialTime = World.Current.Clock.UnscaledTime;
        _gamesSinceInterstitial = 0;
        _analytics.Track(Source, "InterstitialShown");
        // The result can be ignored because TryShow tests the same IsReady that was checked above.
        _adverts.TryShow("interstitial", false, _ => onComplete?.Invoke());
    }

    public void SetInterstitialAdsDisplayConditions(int delayInSecondsBeforeFirstInterstitialAd, int delayInSecondsBetweenInterstitialAds, int maxGamesBetweenInterstitialAds)
    {
        // Negative limits become 0, which means no wait for the two delays and no games rule for
        // the third.
        _delayBeforeFirst = Math.Max(0, delayInSecondsBeforeFirstInterstitialAd);
        _delayBetween = Math.Max(0, delayInSecondsBetweenInterstitialAds);
        _maxGamesBetween = Math.Max(0, maxGamesBetweenInterstitialAds);
    }

    public bool IsRewardedVideoAvailable() => _adverts.IsReady;

    public void ShowRewardedVideo(Action<bool>? onComplete, string tag)
    {
        if (!_adverts.TryShow("rewarded", true, watched =>
        {
            _analytics.Track(Source, "RewardedVideoFinished", new Dictionary<string, object> { ["watched"] = watched });
            onComplete?.Invoke(watched);
        }))
        {
            onComplete?.Invoke(false);
        }
    }

    public void SubscribeOnRewardedVideoLoaded(Action<bool> onRewardedVideoLoadComplete)
    {
        // Delegates compare by target and method, so subscribing the same method of the same
        // object twice still gives one call.
        if (!_loadedListeners.Contains(onRewardedVideoLoadComplete))
        {
            _loadedListeners.Add(onRewardedVideoLoadComplete);
        }
    }

    public void UnSubscribeOnRewardedVideoLoaded(Action<bool> onRewardedVideoLoadComplete) => _loadedListeners.Remove(onRewardedVideoLoadComplete);

    /// <summary>A desktop video is "loaded" as soon as the slot is free again.</summary>
    public void NotifyLoaded()
    {
        // Read once before the loop, so each listener gets the same answer. It is false if the
        // completion callback has already started another advert.
        var ready = IsRewardedVideoAvailable();
        // The loop walks a copy because a listener may subscribe or unsubscribe while it is being
        // called.
        foreach (var listener in _loadedListeners.ToArray())
        {
            listener(ready);
        }
    }

    public void ShowCrossPromo(Action? onSuccess, Action? onFailure)
    {
        CrossPromoShown = _adverts.Settings.AdvertsEnabled;
        (CrossPromoShown ? onSuccess : onFailure)?.Invoke();
    }

    public void HideCrossPromo() => CrossPromoShown = false;

    /// <summary>No consent screen on a desktop: nothing is collected beyond the local file.</summary>
    public void ShowGDPRSettings(Action? onSettingsClosed)
    {
        Log.Info("Privacy settings: analytics stay in the local data folder");
        onSettingsClosed?.Invoke();
    }

    public IReadOnlyList<string> GetAbTests() => _adverts.Settings.AbTests;

    public string GetPlayerCohort() => _adverts.Settings.Cohort;

    public void SetPlayerCohort(string cohortName)
    {
        _store.SetString(OutsideServicesSettings.CohortKey, cohortName);
        _store.Flush();
        // The settings are replaced on the shared advert object, so GetPlayerCohort and the
        // channel SDK see the new record without a restart.
        _adverts.Settings = _adverts.Settings with { Cohort = cohortName };
    }

    /// <summary>
    /// Example with limits 30, 60 and 3: at 20 s the answer is no, at 35 s the first advert may
    /// show. At 50 s only 15 s have passed since then, so it is no after one game but yes after
    /// three.
    /// </summary>
    private bool InterstitialConditionsMet()
    {
        var now = World.Current.Clock.UnscaledTime;
        if (now < _delayBeforeFirst)
        {
            return false;
        }

        if (_lastInterstitialTime is not { } last)
        {
            return true;
        }

        // The games limit forces an advert even when the delay has not passed yet.
        return now - last >= _delayBetween || (_maxGamesBetween > 0 && _gamesSinceInterstitial >= _maxGamesBetween);
    }
}
