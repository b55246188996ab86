namespace PlanetTurf.Home;

/// <summary>The filter until a word list is installed: every name passes.</summary>
public sealed class AllowAllNames : INameFilter
{
    public static readonly AllowAllNames Instance = new();

    public bool IsForbidden(string name) => false;
}
