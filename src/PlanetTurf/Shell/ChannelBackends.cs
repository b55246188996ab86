namespace PlanetTurf.Shell;

/// <summary>
/// The channel SDK's back ends by manager tag ("AD", "Core", "Pay", "Tj", "Tool"). A manager picks its
/// back end here when it is created; a tag with nothing registered leaves it without one.
/// </summary>
public static class ChannelBackends
{
    private static readonly Dictionary<string, object> s_backends = new(StringComparer.Ordinal);

    public static void Register(string tag, object backend) => s_backends[tag] = backend;

    public static void Clear() => s_backends.Clear();

    /// <summary>The back end of this tag when it implements the manager's interface.</summary>
    public static T? Find<T>(string tag)
        where T : class
    {
        if (s_backends.Count == 0)
        {
            DesktopServices.EnsureInstalled();
        }

        return s_backends.TryGetValue(tag, out var backend) ? backend as T : null;
    }
}
