namespace PlanetTurf.Progression;

/// <summary>The mission counters; each persistent value is stored under the member's name.</summary>
public enum AchievementKeys
{
    AllTimeScore = 0,
    GameScore = 1,
    ConsecutiveDays = 2,
    GamePlayed = 3,
    PlayedSkins = 4,
    UnlockedSkins = 5,
    Kill = 6,
    PacificScore = 7,
    Kingslayer = 8,
    Revive = 9,
    SecondsOutsideZone = 10,
    Multikill = 11,
    AllTimeKill = 12,
    CheckOnHome = 13,
    UnlockPlanet = 14,
    UnlockSatellite = 15,
}
