/*
 * Settles on one folder for the process's data and builds file paths inside it. Use must succeed
 * before Path or Combine is called, because both throw until it has stored a folder. The choice is
 * static, so a later successful Use redirects lookups from then on.
 */
namespace PlanetTurf.Platform.Storage;

/// <summary>The private persistent folder: preferences, progress, analytics and logs.</summary>
public static class DataFolder
{
    public const string AppFolderName = "planet-turf";

    private static string? s_path;

    public static string Path => s_path ?? throw new InvalidOperationException("The data folder is not set up");

    public static bool IsSet => s_path is not null;

    /// <summary>The per-user default: $XDG_DATA_HOME/planet-turf on Linux, the application-data folder elsewhere.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsLinux())
        {
            // An empty variable counts as unset: "/data" gives /data/planet-turf, while unset or
            // empty gives .local/share/planet-turf under the user's home.
            var root = !string.IsNullOrEmpty(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(root, AppFolderName);
        }

        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
    }

    /// <summary>Creates the folder and checks it is writable; throws <see cref="DataFolderException"/> with a clear message otherwise.</summary>
    public static string Use(string? path)
    {
        var full = System.IO.Path.GetFullPath(string.IsNullOrWhiteSpace(path) ? DefaultPath() : path);
        try
        {
            Directory.CreateDirectory(full);
            // CreateDirectory also succeeds on an existing folder that refuses writes, so only
            // writing a real file shows that saving will work.
            var probe = System.IO.Path.Combine(full, ".write-test");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException($"The data folder \"{full}\" cannot be written: {e.Message}", e);
        }

        // Stored only after the probe passes, so a failed call leaves any earlier folder in use.
        s_path = full;
        return full;
    }

    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);
}
