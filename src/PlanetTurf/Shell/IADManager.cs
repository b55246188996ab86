using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>The channel's advert placements, named by text.</summary>
public interface IADManager
{
    /// <summary><paramref name="callBackFun"/>(true) when a video placement was watched to the end, (false) otherwise.</summary>
    void OpenAd(string adName, Action<bool>? callBackFun);

    void CloseAd(string adName);

    bool IsAdReady(string adName);

    void OpenNativeAd(ScreenRect rect, string adName);
}
