using PlanetTurf.Home;

namespace PlanetTurf.Guide;

/// <summary>The home's name filter backed by the forbidden-word list.</summary>
public sealed class WordListNames : INameFilter
{
    public static readonly WordListNames Instance = new();

    public bool IsForbidden(string name) => ForbiddenWords.isForbidden(name);
}
