using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>The channel SDK's "AD" manager: one per process, created on first use; without a back end its calls do nothing.</summary>
public sealed class ADManager
{
    public const string Tag = "AD";

    private static ADManager? s_instance;

    private ADManager(IADManager? backend)
    {
        Backend = backend;
    }

    public static ADManager Instance => s_instance ??= new ADManager(ChannelBackends.Find<IADManager>(Tag));

    public IADManager? Backend { get; }

    public void OpenAd(string adName, Action<bool>? callBackFun)
    {
        if (Backend is null)
        {
            callBackFun?.Invoke(false);
            return;
        }

        Backend.OpenAd(adName, callBackFun);
    }

    public void CloseAd(string adName) => Backend?.CloseAd(adName);

    public bool IsAdReady(string adName) => Backend?.IsAdReady(adName) ?? false;

    public void OpenNativeAd(ScreenRect rect, string adName) => Backend?.OpenNativeAd(rect, adName);

    /// <summary>Forgets the instance so the next use picks the back end registered now.</summary>
    internal static void Reset() => s_instance = null;
}
