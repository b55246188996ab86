/*
 * Builds both desktop SDKs on one DesktopAdverts and one AnalyticsLog, then makes them the back
 * ends that the rest of the game reaches through Quelmar and the channel managers. Installing
 * again replaces the earlier set, while EnsureInstalled keeps whatever is already there.
 */
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Shell;

/// <summary>
/// Wires the desktop back ends of both SDKs around one advert slot and one analytics log. The launcher
/// installs it with the command line's values; first use installs it from the preferences alone.
/// </summary>
public sealed class DesktopServices
{
    private static DesktopServices? s_installed;

    private DesktopServices(OutsideServicesSettings settings, PreferenceStore store, AnalyticsLog analytics)
    {
        Adverts = new DesktopAdverts(settings);
        Analytics = analytics;
        Publisher = new DesktopPublisherSdk(Adverts, analytics, store);
        Channel = new DesktopChannelSdk(Adverts, analytics);
    }

    public static DesktopServices? Installed => s_installed;

    public DesktopAdverts Adverts { get; }

    public AnalyticsLog Analytics { get; }

    public DesktopPublisherSdk Publisher { get; }

    public DesktopChannelSdk Channel { get; }

    public static DesktopServices Install(OutsideServicesSettings settings, PreferenceStore? store = null, AnalyticsLog? analytics = null)
    {
        var services = new DesktopServices(settings, store ?? PreferenceStore.Shared, analytics ?? AnalyticsLog.ForDataFolder());
        s_installed = services;
        Quelmar.Backend = services.Publisher;
        // One object serves all five tags because it implements all five manager interfaces.
        // Clearing first drops registrations left by an earlier install.
        ChannelBackends.Clear();
        ChannelBackends.Register(ADManager.Tag, services.Channel);
        ChannelBackends.Register(CoreManager.Tag, services.Channel);
        ChannelBackends.Register(PayManager.Tag, services.Channel);
        ChannelBackends.Register(TjManager.Tag, services.Channel);
        ChannelBackends.Register(ToolManager.Tag, services.Channel);
        // A manager such as CoreManager looks up its back end once, when its instance is created.
        // Without these resets, one used before this install would keep its old back end.
        ADManager.Reset();
        CoreManager.Reset();
        PayManager.Reset();
        TjManager.Reset();
        ToolManager.Reset();
        return services;
    }

    public static DesktopServices EnsureInstalled() =>
        s_installed ?? Install(OutsideServicesSettings.FromPreferences(PreferenceStore.Shared));
}
