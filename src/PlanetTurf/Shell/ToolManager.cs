namespace PlanetTurf.Shell;

/// <summary>The channel SDK's "Tool" manager: one per process, created on first use; without a back end its calls do nothing.</summary>
public sealed class ToolManager
{
    public const string Tag = "Tool";

    private static ToolManager? s_instance;

    private ToolManager(IToolManager? backend)
    {
        Backend = backend;
    }

    public static ToolManager Instance => s_instance ??= new ToolManager(ChannelBackends.Find<IToolManager>(Tag));

    public IToolManager? Backend { get; }

    public void ApplicationExit() => Backend?.ApplicationExit();

    public void SetKeyEnable() => Backend?.SetKeyEnable();

    /// <summary>Forgets the instance so the next use picks the back end registered now.</summary>
    internal static void Reset() => s_instance = null;
}
