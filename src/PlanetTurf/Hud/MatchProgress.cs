using PlanetTurf.Progression;

namespace PlanetTurf.Hud;

/// <summary>
/// What the end panel needs to know of the body played: its planet's id, whether it is the main body or
/// which satellite, the saved best and whether the match started from it. The planet manager fills it in
/// a full run; by default it is read from the planet list.
/// </summary>
public sealed record MatchProgress
{
    public int PlanetID { get; init; }

    public bool IsMainPlanet { get; init; } = true;

    /// <summary>True on the last satellite of its planet (the one that unlocks the planet's skin).</summary>
    public bool IsLastSatellite { get; init; }

    /// <summary>The saved best coverage of this body, percent 0..100.</summary>
    public float BestScore { get; init; }

    public bool StartFromBest { get; init; }

    /// <summary>Id of the skin the planet's last satellite unlocks, if any.</summary>
    public string? PlanetUnlockSkin { get; init; }

    /// <summary>The body's place in the planet list; a body not in it counts as the first main planet.</summary>
    public static MatchProgress ForBody(IReadOnlyList<Planet.Planet> planets, Planet.Planet.PlanetObject body, float bestScore = 0f, bool startFromBest = false)
    {
        for (var id = 0; id < planets.Count; id++)
        {
            var planet = planets[id];
            if (planet.MainPlanetObject == body)
            {
                return new MatchProgress { PlanetID = id, BestScore = bestScore, StartFromBest = startFromBest, PlanetUnlockSkin = planet.UnlockSkin };
            }

            var satellites = planet.SatelliteObject;
            for (var s = 0; s < satellites.Length; s++)
            {
                if (satellites[s] == body)
                {
                    return new MatchProgress
                    {
                        PlanetID = id,
                        IsMainPlanet = false,
                        IsLastSatellite = s == satellites.Length - 1,
                        BestScore = bestScore,
                        StartFromBest = startFromBest,
                        PlanetUnlockSkin = planet.UnlockSkin,
                    };
                }
            }
        }

        return new MatchProgress { BestScore = bestScore, StartFromBest = startFromBest };
    }

    /// <summary>The skin a full match on this body unlocks: the planet's, on its last satellite, once.</summary>
    public Skin? CheckForUnlockSkin(SkinManager? skins)
    {
        if (IsMainPlanet || !IsLastSatellite || skins is null || (skins.GetSkin(PlanetUnlockSkin) ?? skins.references.StartZones.Find(s => s.id == PlanetUnlockSkin)) is not { } skin)
        {
            return null;
        }

        return skins.IsSkinUnlock(skin) ? null : skin;
    }
}
