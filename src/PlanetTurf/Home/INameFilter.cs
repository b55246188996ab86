namespace PlanetTurf.Home;

/// <summary>Decides whether a player name may be stored; the home screen asks it for every edited name.</summary>
public interface INameFilter
{
    bool IsForbidden(string name);
}
