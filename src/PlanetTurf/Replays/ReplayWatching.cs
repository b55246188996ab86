using System.Globalization;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Replays;

/// <summary>
/// Watching a replay in the window, and keeping the last match's. While a replay plays, the player's
/// preferences and progress are set aside in memory: watching a match again awards nothing and changes nothing.
/// </summary>
public static class ReplayWatching
{
    private static PreferenceStore? s_playerPreferences;

    public static bool Watching => s_playerPreferences is not null;

    /// <summary>Plays <paramref name="replay"/> in the match scene, behind the loading cover, with the viewer's controls.</summary>
    public static void Watch(World world, Replay replay)
    {
        SetProgressAside();
        MatchReplay.Of(world).Load(replay, world.Service<MatchSetup>());
        ReplayViewer.Ensure(world);
        Shell.LoadingScreen.Load(world, MatchScene.SceneName, 0.3f);
        Log.Info($"Watching a replay of {replay.Planet} ({replay.Steps} steps)");
    }

    /// <summary>A watched match was left for home: the viewer goes and the player's own matches come back.</summary>
    public static void OnMatchLeft(World world)
    {
        if (MatchReplay.Of(world).Play is null)
        {
            return;
        }

        StopWatching(world);
        if (world.FindObjectOfType<ReplayViewer>() is { } viewer && viewer)
        {
            World.Destroy(viewer.SceneObject);
        }
    }

    /// <summary>The player's own matches again: the replay unloaded, preferences and progress back.</summary>
    public static void StopWatching(World world)
    {
        MatchReplay.Of(world).Unload();
        if (s_playerPreferences is { } preferences)
        {
            PreferenceStore.Shared = preferences;
            s_playerPreferences = null;
            PlanetsData.UseFolder(DataFolder.IsSet ? DataFolder.Path : null);
        }
    }

    public static void SetProgressAside()
    {
        if (s_playerPreferences is not null)
        {
            return;
        }

        PreferenceStore.Shared.Flush();
        s_playerPreferences = PreferenceStore.Shared;
        // the player's settings (language, sound, guidance seen) still apply; nothing reaches the file
        PreferenceStore.Shared = s_playerPreferences.CopyInMemory();
        PlanetsData.UseFolder(null);
    }

    /// <summary>Keeps the last match's replay for good under a name made of the player's name, the body and the time; its path, or null.</summary>
    public static string? KeepLast(World world, string playerName)
    {
        if (MatchReplay.Of(world).Finished is not { } replay || MatchReplay.Of(world).Play is not null || ReplayLibrary.OfDataFolder() is not { } library)
        {
            return null;
        }

        var when = DateTimeOffset.FromUnixTimeSeconds(replay.RecordedAt).UtcDateTime.ToString("yyyyMMdd-HHmm", CultureInfo.InvariantCulture);
        var path = library.Keep(replay, $"{ReplayLibrary.SafeName(playerName, "player")}-{replay.Planet}-{when}");
        Log.Info(path is null ? "The replay could not be kept" : $"Replay kept as {path}");
        return path;
    }
}
