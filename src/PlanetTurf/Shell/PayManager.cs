namespace PlanetTurf.Shell;

/// <summary>The channel SDK's "Pay" manager: one per process, created on first use; without a back end its calls do nothing.</summary>
public sealed class PayManager
{
    public const string Tag = "Pay";

    private static PayManager? s_instance;

    private PayManager(IPayManager? backend)
    {
        Backend = backend;
    }

    public static PayManager Instance => s_instance ??= new PayManager(ChannelBackends.Find<IPayManager>(Tag));

    public IPayManager? Backend { get; }

    public void OpenMoreGame() => Backend?.OpenMoreGame();

    public bool IsSupportExit() => Backend?.IsSupportExit() ?? false;

    public void OpenExitGame() => Backend?.OpenExitGame();

    /// <summary>Forgets the instance so the next use picks the back end registered now.</summary>
    internal static void Reset() => s_instance = null;
}
