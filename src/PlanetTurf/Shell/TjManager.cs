namespace PlanetTurf.Shell;

/// <summary>The channel SDK's "Tj" manager: one per process, created on first use; without a back end its calls do nothing.</summary>
public sealed class TjManager
{
    public const string Tag = "Tj";

    private static TjManager? s_instance;

    private TjManager(ITjManager? backend)
    {
        Backend = backend;
    }

    public static TjManager Instance => s_instance ??= new TjManager(ChannelBackends.Find<ITjManager>(Tag));

    public ITjManager? Backend { get; }

    public void TJCustomEvent(string eventId) => Backend?.TJCustomEvent(eventId);

    /// <summary>Forgets the instance so the next use picks the back end registered now.</summary>
    internal static void Reset() => s_instance = null;
}
