namespace PlanetTurf.Planet;

/// <summary>A planet as the designers made it: the main body, played first, and its satellites in unlock order.</summary>
public sealed partial class Planet
{
    public PlanetObject MainPlanetObject = new();
    public PlanetObject[] SatelliteObject = [];

    /// <summary>Id of the skin offered after the last satellite of this planet (the skin catalogue resolves it).</summary>
    public string? UnlockSkin;

    /// <summary>The main body then the satellites, in play order.</summary>
    public IEnumerable<PlanetObject> Bodies
    {
        get
        {
            yield return MainPlanetObject;
            foreach (var s in SatelliteObject)
            {
                yield return s;
            }
        }
    }
}
