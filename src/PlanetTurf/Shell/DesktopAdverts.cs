using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Shell;

/// <summary>
/// The one advert slot shared by both SDKs' desktop back ends: at most one advert at a time, none when
/// adverts are turned off.
/// </summary>
public sealed class DesktopAdverts
{
    private AdvertOverlay? _overlay;

    public DesktopAdverts(OutsideServicesSettings settings)
    {
        Settings = settings;
    }

    public OutsideServicesSettings Settings { get; set; }

    /// <summary>Raised when an advert ends (watched or not): the slot is free again.</summary>
    public event Action? AdvertEnded;

    public bool IsShowing => _overlay is not null && _overlay.IsShowing;

    /// <summary>The overlay of the current world, when one was built.</summary>
    public AdvertOverlay? Overlay => _overlay;

    /// <summary>An advert can start now: adverts are on, a world runs and none is showing.</summary>
    public bool IsReady => Settings.AdvertsEnabled && World.HasCurrent && !IsShowing;

    /// <summary>Starts an advert; false (and no callback) when none can show now.</summary>
    public bool TryShow(string placement, bool rewarded, Action<bool> onFinished)
    {
        if (!IsReady)
        {
            return false;
        }

        if (_overlay is null || _overlay.World != World.Current || _overlay.IsDestroyed)
        {
            _overlay = AdvertOverlay.Create();
        }

        var seconds = rewarded ? Settings.RewardedVideoSeconds : Settings.InterstitialSeconds;
        _overlay.Show(placement, seconds, rewarded, watched =>
        {
            onFinished(watched);
            AdvertEnded?.Invoke();
        });
        return true;
    }
}
