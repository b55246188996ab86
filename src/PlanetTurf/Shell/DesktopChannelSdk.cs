/*
 * Answers the channel SDK's advert, page, analytics and exit calls on a desktop. OpenAd sorts a
 * placement name into slot, video or interstitial: a slot is only noted in a set, while the other
 * two go to the DesktopAdverts object shared with the publisher SDK, so an advert started through
 * one SDK blocks the other. Settings are read through that shared object on each call, which lets
 * a replaced settings record take effect at once. Exit requests go to the delegate set from
 * outside.
 */
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>
/// The channel SDK on a desktop: video placements play the simulated advert, interstitial placements
/// too, banners and native slots are only remembered; store pages are logged.
/// </summary>
public sealed class DesktopChannelSdk : IADManager, ICoreManager, IPayManager, ITjManager, IToolManager
{
    public const string Source = "Qx";

    // Placements that reward a watched video; the other full-screen ones are plain interstitials.
    private static readonly HashSet<string> s_videoPlacements = new(StringComparer.Ordinal)
    {
        "revive_video", "skin_mfzs", "level_win_mfzs", "double_mfzs",
    };

    private static readonly HashSet<string> s_interstitialPlacements = new(StringComparer.Ordinal)
    {
        "level_win", "game_win", "extra_win", "exit_game",
    };

    /// <summary>
    /// These bypass the overlay, so one can be open while a full-screen advert plays.
    /// </summary>
    private static readonly HashSet<string> s_slotPlacements = new(StringComparer.Ordinal) { "banner", "load_msg" };

    private readonly DesktopAdverts _adverts;
    private readonly AnalyticsLog _analytics;
    private readonly HashSet<string> _openSlots = new(StringComparer.Ordinal);

    public DesktopChannelSdk(DesktopAdverts adverts, AnalyticsLog analytics)
    {
        _adverts = adverts;
        _analytics = analytics;
    }

    /// <summary>Asked for by <see cref="ApplicationExit"/>; the launcher wires it to end the loop.</summary>
    public Action? ExitRequested { get; set; }

    public bool KeyEnabled { get; private set; }

    public bool IsSlotOpen(string adName) => _openSlots.Contains(adName);

    public void OpenAd(string adName, Action<bool>? callBackFun)
    {
        if (s_slotPlacements.Contains(adName))
        {
            if (_adverts.Settings.AdvertsEnabled)
            {
                _openSlots.Add(adName);
            }

            // Nothing was watched, so a slot answers false at once, whether or not it was opened.
            callBackFun?.Invoke(false);
            return;
        }

        var rewarded = s_videoPlacements.Contains(adName);
        if (!rewarded && !s_interstitialPlacements.Contains(adName))
        {
            Log.Warning($"Unknown advert placement \"{adName}\"; it is treated as an interstitial");
        }

        // Only a watched video reports true: "level_win" seen to its end still gives false &&
        // true, which is false.
        if (!_adverts.TryShow(adName, rewarded, watched => callBackFun?.Invoke(rewarded && watched)))
        {
            // TryShow does not call back when it returns false, so the caller gets its answer
            // here.
            callBackFun?.Invoke(false);
        }
    }

    public void CloseAd(string adName)
    {
        _openSlots.Remove(adName);
        // The overlay is shared, so the name is compared first; otherwise closing one placement
        // would end an advert started for another. IsShowing being true already means the overlay
        // exists.
        if (_adverts.IsShowing && _adverts.Overlay!.Placement == adName)
        {
            _adverts.Overlay.Close();
        }
    }

    public bool IsAdReady(string adName) => _adverts.IsReady;

    public void OpenNativeAd(ScreenRect rect, string adName)
    {
        if (_adverts.Settings.AdvertsEnabled)
        {
            _openSlots.Add(adName);
        }
    }

    public string GetChannel() => _adverts.Settings.Channel;

    public void OpenPrivacyPolicy() => SettingsPages.Open(SettingsPages.PrivacyPolicy);

    public void OpenUserAgreementNoCompany() => SettingsPages.Open(SettingsPages.UserAgreement);

    public void OpenMoreGame() => Log.Info("More games: no store page on this channel");

    public bool IsSupportExit() => false;

    public void OpenExitGame() => ApplicationExit();

    public void TJCustomEvent(string eventId) => _analytics.Track(Source, eventId);

    public void ApplicationExit()
    {
        if (ExitRequested is null)
        {
            Log.Warning("Exit was asked for but nothing is wired to end the application");
            return;
        }

        ExitRequested();
    }

    public void SetKeyEnable() => KeyEnabled = true;
}
