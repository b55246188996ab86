using PlanetTurf.Platform.Runtime;
using PlanetTurf.Progression;

namespace PlanetTurf.Content.Missions;

/// <summary>
/// The missions, one per colour skin earned by playing. Objectives are set so that each skin takes a few
/// sessions of ordinary play: a couple of return visits, a long daring trip, a good brawl, and lots of land.
/// </summary>
public static class MissionContent
{
    /// <summary>Places every mission under <paramref name="parent"/> (the mission manager's object).</summary>
    public static void Build(Transform parent)
    {
        // two returns on later days: the first skin a regular player earns
        Add(parent, new ConsecutiveDays { unlockableSkinId = "forest1", description = "_MISSION_DAYS", objective = 2, keysToUse = [AchievementKeys.ConsecutiveDays] });

        // twenty seconds outside the land is a long, risky loop on any planet
        Add(parent, new TimeOutsideZone { unlockableSkinId = "boat01", description = "_MISSION_OUTSIDE", objective = 20, keysToUse = [AchievementKeys.SecondsOutsideZone] });

        // five knock-outs in one match takes hunting, not luck
        Add(parent, new KillXPlayer { unlockableSkinId = "cherry", description = "_MISSION_KILLS_MATCH", objective = 5, Type = KillXPlayer.AchType.PERGAME, keysToUse = [AchievementKeys.Kill] });

        // 300 % over all matches: about ten decent matches
        Add(parent, new AllTimeScore { unlockableSkinId = "royal", description = "_MISSION_TOTAL_LAND", objective = 300, keysToUse = [AchievementKeys.AllTimeScore] });
    }

    private static void Add(Transform parent, Achievement mission) =>
        new SceneObject(parent.SceneObject.World, "Mission " + mission.unlockableSkinId, parent).AddComponent(mission);
}
