namespace PlanetTurf.Shell;

/// <summary>The channel SDK's "Core" manager: one per process, created on first use; without a back end its calls do nothing.</summary>
public sealed class CoreManager
{
    public const string Tag = "Core";

    private static CoreManager? s_instance;

    private CoreManager(ICoreManager? backend)
    {
        Backend = backend;
    }

    public static CoreManager Instance => s_instance ??= new CoreManager(ChannelBackends.Find<ICoreManager>(Tag));

    public ICoreManager? Backend { get; }

    /// <summary>The store channel; empty without a back end.</summary>
    public string GetChannel() => Backend?.GetChannel() ?? "";

    public void OpenPrivacyPolicy() => Backend?.OpenPrivacyPolicy();

    public void OpenUserAgreementNoCompany() => Backend?.OpenUserAgreementNoCompany();

    /// <summary>Forgets the instance so the next use picks the back end registered now.</summary>
    internal static void Reset() => s_instance = null;
}
