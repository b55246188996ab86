using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Content.Words;

/// <summary>The text resources copied beside the executable (the word list, the local pages).</summary>
public static class ShippedResources
{
    public const string Folder = "Resources";

    private static int s_added;

    public static string Root => Path.Combine(AppContext.BaseDirectory, Folder);

    /// <summary>Registers the shipped folder with the text resources once per run.</summary>
    public static void Ensure()
    {
        if (Interlocked.Exchange(ref s_added, 1) == 0)
        {
            TextResources.AddRoot(Root);
        }
    }
}
