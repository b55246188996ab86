using System.Reflection;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Progression;

/// <summary>Remembers the application version last started in "LastVersion".</summary>
public sealed class Versionning : Component
{
    /// <summary>The version string of the running application; the host may set it from its own.</summary>
    public static string ApplicationVersion { get; set; } = ReadEntryVersion();

    protected override void Start() => Run(PreferenceStore.Shared, ApplicationVersion);

    /// <summary>True when the stored version changed.</summary>
    public static bool Run(PreferenceStore store, string version)
    {
        var last = store.GetString(PreferenceKeys.LastVersion, "");
        if (last == version)
        {
            return false;
        }

        store.SetString(PreferenceKeys.LastVersion, version);
        return true;
    }

    /// <summary>Hook for a version change; nothing needs it yet and nothing calls it.</summary>
    public void OnChangeVersion(string newVersion, string lastVersion)
    {
        _ = newVersion;
        _ = lastVersion;
    }

    private static string ReadEntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // drop the source revision the SDK appends after '+'
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString() ?? "0";
    }
}
