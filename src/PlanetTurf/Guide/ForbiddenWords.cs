using PlanetTurf.Content.Words;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Guide;

/// <summary>
/// The words a player name may not contain. Both the list and the name are NFKC-normalised before the
/// case-blind comparison, so full-width or compatibility letters ("ＦＵＣＫ", "ﬁ") cannot slip past.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The set and its loader keep their known names.")]
public static class ForbiddenWords
{
    public const string ResourceName = "ForbiddenWords";

    private const char IdeographicComma = '\u3001';
    private static readonly Lock s_lock = new();

    public static readonly HashSet<string> words = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Reads the shipped list once (while the set is empty); a missing list allows every name.</summary>
    public static void Load()
    {
        ShippedResources.Ensure();
        lock (s_lock)
        {
            if (words.Count > 0)
            {
                return;
            }

            var text = TextResources.Load(ResourceName);
            if (text is null)
            {
                Log.Warning($"No \"{ResourceName}\" resource: player names are not filtered");
                return;
            }

            AddLines(text);
        }
    }

    /// <summary>Adds the entries of a list in the resource's format (tests, other lists).</summary>
    public static void AddLines(string text)
    {
        lock (s_lock)
        {
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith("--", StringComparison.Ordinal))
                {
                    continue;
                }

                foreach (var part in line.Split(IdeographicComma))
                {
                    var entry = Normalize(part.Trim());
                    if (entry.Length > 0)
                    {
                        words.Add(entry);
                    }
                }
            }
        }
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            words.Clear();
        }
    }

    /// <summary>True when any listed word occurs in <paramref name="word"/>; an empty or missing word is allowed.</summary>
    public static bool isForbidden(string? word)
    {
        if (string.IsNullOrEmpty(word))
        {
            return false;
        }

        if (words.Count == 0)
        {
            Load();
        }

        var name = Normalize(word);
        lock (s_lock)
        {
            foreach (var entry in words)
            {
                if (name.Contains(entry, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static string Normalize(string text) => CompatibilityForms.Fold(text);
}
