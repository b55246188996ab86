namespace PlanetTurf.Platform.Storage;

/// <summary>
/// Read-only text resources by name: "A/B" is a file B (with any of the known extensions) in folder A of
/// one of the registered roots, searched in registration order. A missing resource is null.
/// </summary>
public static class TextResources
{
    private static readonly string[] s_extensions = ["", ".json", ".txt"];
    private static readonly List<string> s_roots = [];
    private static readonly Lock s_lock = new();

    public static void AddRoot(string folder)
    {
        lock (s_lock)
        {
            var full = Path.GetFullPath(folder);
            if (!s_roots.Contains(full))
            {
                s_roots.Add(full);
            }
        }
    }

    public static void ClearRoots()
    {
        lock (s_lock)
        {
            s_roots.Clear();
        }
    }

    /// <summary>The file a resource resolves to, or null. Names that climb out of a root are refused.</summary>
    public static string? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            return null;
        }

        lock (s_lock)
        {
            foreach (var root in s_roots)
            {
                foreach (var ext in s_extensions)
                {
                    var path = Path.GetFullPath(Path.Combine(root, name + ext));
                    if (path.StartsWith(root, StringComparison.Ordinal) && File.Exists(path))
                    {
                        return path;
                    }
                }
            }
        }

        return null;
    }

    public static string? Load(string name)
    {
        var path = Resolve(name);
        if (path is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Log.Error($"The resource \"{name}\" cannot be read: {e.Message}");
            return null;
        }
    }
}
