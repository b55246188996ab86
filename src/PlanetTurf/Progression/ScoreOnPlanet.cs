using System.Globalization;
using PlanetTurf.Planet;

namespace PlanetTurf.Progression;

/// <summary>
/// Mission on one planet's best saved score (percent), counted in ten-thousandths of it. Its description
/// is written out, not a localisation key, and names the planet in "{Y}".
/// </summary>
public sealed class ScoreOnPlanet : Achievement
{
    private static readonly NumberFormatInfo s_spaceGroups = new() { NumberGroupSeparator = " ", NumberGroupSizes = [3] };

    /// <summary>Index in the planet list.</summary>
    public int PlanetId;

    public override int GetRealCurrentState() => Body() is { } body ? (int)Math.Round(PlanetsData.GetData(body.planetName).score * 10000.0) : 0;

    // once done the mission reports its target in its own unit, so the text reads the target score
    public override int GetCurrentState() => IsValidated() ? objective * 10000 : GetRealCurrentState();

    public override bool IsValid() => GetCurrentState() >= (long)objective * 10000;

    public override float GetPercent() => objective == 0 ? 1f : (float)(GetCurrentState() / (objective * 10000.0));

    public override string GetStringCurrentState() => PercentText(GetCurrentState() / 10000.0);

    public override string GetDescription() =>
        description
            .Replace("{X}", GetObjective().ToString("#,###", s_spaceGroups), StringComparison.Ordinal)
            .Replace("{Y}", Body()?.publicPlanetName ?? "", StringComparison.Ordinal);

    private PlanetTurf.Planet.Planet.PlanetObject? Body()
    {
        if (PlanetManager.Instance is not { } planets || !planets || PlanetId < 0 || PlanetId >= planets.planetList.Count)
        {
            return null;
        }

        return planets.planetList[PlanetId].MainPlanetObject;
    }
}
