using System.Globalization;
using PlanetTurf.Content.Texts;
using PlanetTurf.Match;
using PlanetTurf.Planet;

namespace PlanetTurf.Progression;

/// <summary>
/// The bodies the player may start a match on, in list order: every unlocked planet, and a planet's
/// satellites once its main body was captured completely. Starts on the body played last.
/// </summary>
public sealed class BodyChoice
{
    private readonly PlanetManager _planets;
    private readonly List<(int Planet, int Satellite)> _bodies = [];
    private int _index;

    public BodyChoice(PlanetManager planets)
    {
        _planets = planets;
        var list = planets.planetList;
        for (var id = 0; id < list.Count && PlanetManager.IsUnlocked(id); id++)
        {
            _bodies.Add((id, -1));
            if (PlanetsData.GetData(list[id].MainPlanetObject.planetName).score >= 100f)
            {
                for (var s = 0; s < list[id].SatelliteObject.Length; s++)
                {
                    _bodies.Add((id, s));
                }
            }
        }

        var current = planets.actualPlanetObject;
        var last = planets.GetPlanetID(PlanetsData.GetLastPlanetSelected());
        var played = _bodies.FindIndex(b => Body(b) == current);
        _index = Math.Max(played >= 0 ? played : _bodies.FindIndex(b => b == (last, -1)), 0);
    }

    public int Count => _bodies.Count;

    public (int Planet, int Satellite) Current => _bodies.Count > 0 ? _bodies[_index] : (0, -1);

    /// <summary>Moves by <paramref name="delta"/> bodies, wrapping, and describes the new choice.</summary>
    public string Step(int delta)
    {
        if (_bodies.Count > 0)
        {
            _index = (((_index + delta) % _bodies.Count) + _bodies.Count) % _bodies.Count;
        }

        return Describe();
    }

    /// <summary>The body's name and its best, e.g. "Cube  BEST 12.5%".</summary>
    public string Describe()
    {
        if (_bodies.Count == 0)
        {
            return "";
        }

        var (planet, satellite) = Current;
        var body = Body(Current);
        var name = body.publicPlanetName.Length > 0 ? body.publicPlanetName : body.planetName;
        if (satellite >= 0)
        {
            name = string.Create(CultureInfo.InvariantCulture, $"{_planets.planetList[planet].MainPlanetObject.publicPlanetName} {Localization.Get("_SATELLITE")} {satellite + 1}");
        }

        var best = PlanetsData.GetData(body.planetName).score;
        return string.Create(CultureInfo.InvariantCulture, $"{name}  {Localization.Get("_BEST")} {best:F1}%");
    }

    /// <summary>Selects the chosen body for the next match; it starts from the best only under the cohort that always does.</summary>
    public void Play(MatchSetup setup)
    {
        if (_bodies.Count == 0)
        {
            return;
        }

        var (planet, satellite) = Current;
        _planets.SelectPlanet(planet, satellite);
        setup.PlanetName = Body(Current).planetName;
        var main = PlanetsData.GetData(_planets.planetList[planet].MainPlanetObject.planetName);
        var switches = FeatureManager.Instance;
        _planets.StartFromBest = switches is { PlayFromBestAlways: true, WithoutPlayFromBestAlways: false }
            && main.score > 0f && main.score < 100f && main.flatZoneDatas.Count > 0;
    }

    private Planet.Planet.PlanetObject Body((int Planet, int Satellite) choice)
    {
        var planet = _planets.planetList[choice.Planet];
        return choice.Satellite >= 0 ? planet.SatelliteObject[choice.Satellite] : planet.MainPlanetObject;
    }
}
