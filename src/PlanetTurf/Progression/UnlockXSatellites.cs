/*
 * Recounts on each call, from the saved planet scores, how many planets in the manager's list have
 * reached 100 percent.
 */
using PlanetTurf.Planet;

namespace PlanetTurf.Progression;

/// <summary>Mission on the planets captured completely (each opens its satellites).</summary>
public sealed class UnlockXSatellites : Achievement
{
    public override int GetRealCurrentState()
    {
        // Without a usable planet manager there is no list to count, so progress reads 0.
        if (PlanetManager.Instance is not { } planets || !planets)
        {
            return 0;
        }

        var count = 0;
        foreach (var planet in planets.planetList)
        {
            if (PlanetsData.GetData(planet.MainPlanetObject.planetName).score >= 100f)
            {
                count++;
            }
        }

        return count;
    }
}
