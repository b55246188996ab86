namespace PlanetTurf.Platform.UI;

/// <summary>
/// Characters beyond Latin that texts may show (Chinese), registered by the game so back ends can
/// bake them into their font atlas.
/// </summary>
public static class TextGlyphs
{
    private static readonly HashSet<int> s_extra = [];
    private static readonly Lock s_lock = new();

    /// <summary>
    /// Whether the font that draws texts has Chinese glyphs: set by a back end once it chose its font,
    /// none while nothing draws (headless runs, tests).
    /// </summary>
    public static bool? CjkFontAvailable { get; set; }

    /// <summary>Bumped whenever a new character is registered.</summary>
    public static int Version { get; private set; }

    public static void Require(string text)
    {
        lock (s_lock)
        {
            for (var i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }

                if (cp > 0xFF && s_extra.Add(cp))
                {
                    Version++;
                }
            }
        }
    }

    public static int[] Snapshot()
    {
        lock (s_lock)
        {
            var list = new List<int>(224 + s_extra.Count);
            for (var c = 32; c < 127; c++)
            {
                list.Add(c);
            }

            for (var c = 160; c <= 0xFF; c++)
            {
                list.Add(c);
            }

            list.AddRange(s_extra.Order());
            return [.. list];
        }
    }
}
