using PlanetTurf.Planet;

namespace PlanetTurf.Progression;

/// <summary>Mission on the planets opened beyond the first.</summary>
public sealed class UnlockXPlanets : Achievement
{
    public override int GetRealCurrentState() => PlanetsData.GetTotalPlanetUnlocked() - 1;
}
