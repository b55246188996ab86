/*
 * Carries a match from score changes to its end and back to the home screen. A new coverage is
 * stored and shown, and for the human player it may win the match or trigger interstitials.
 * GameOver leads, directly or through an advert, to GameOverRoutine, which sets the phase and asks
 * the map for the final meshes; these arrive in GameOverCallback, which saves, reports and updates
 * the interface. Revive answers either respawn the human player or join the same path. Fever gems
 * are spawned by an endless routine that BeginMatch starts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Match;

public sealed partial class GameManager
{
    public const string HomeScene = "Home";

    /// <summary>A player finished its start: it joins the interface.</summary>
    public void OnPlayerReady(Character character) => Hud.UIManager.Instance?.AddPlayer(character);

    /// <summary>A player's meshes and coverage were recomputed.</summary>
    public void OnScoreChange(Character character)
    {
        var map = WorldMapManager.Instance;
        if (map is null || character is null || !character)
        {
            return;
        }

        OnScoreChange(character, map.GetScorePercent(character), map.GetSurfaceSize(character));
    }

    /// <summary>Stores a new coverage (fraction) and owned area, and ends the match when the human player owns nearly all of the planet.</summary>
    public void OnScoreChange(Character character, float newScore, float newSizeZone)
    {
        character.UpdateScore(newScore, newSizeZone);
        Hud.UIManager.Instance?.OnScoreChange(character);
        if (!character.IA)
        {
            CameraManager.Instance?.OnScoreChange();
        }

        // Bots get their score stored and shown but go no further, and once the phase is GameOver
        // a late score can't end the match again.
        if (character.IA || gamePhase == GamePhase.GameOver || MatchPlanet.Instance is not { HasBody: true } planet)
        {
            return;
        }

        // The win is judged by the area still missing, not by the fraction: with a surface of 1000
        // and a WinSurface of 5, the player must own more than 995.
        if (planet.Body.PlanetSurface - newSizeZone < Constants.WinSurface)
        {
            // In debug the win is only logged and the match goes on.
            if (Constants.Debug)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"Win reached on {planet.Body.planetName} ({newSizeZone:F0} of {planet.Body.PlanetSurface:F0})"));
                return;
            }

            // Rounds the near-complete coverage up to exactly 1. This must precede GameOver,
            // because GameOverCallback and the home button recognise a full planet by a score of
            // at least 1.
            character.UpdateScore(1f, planet.Body.PlanetSurface);
            character.Mirror?.Check100percent();
            // The stored score is a percentage from 0 to 100, while a character's score is a
            // fraction, so the unlock is flagged only if the planet wasn't already complete.
            if (PlanetsData.GetData(planet.Body.planetName).score < 100f && PlanetManager.Instance is { } planets && planets)
            {
                planets.unlock100PercentPlanet = true;
            }

            Won = true;
            GameOver();
            return;
        }

        ShowPercentInterstitials(character, newScore);
    }

    /// <summary>Each coverage threshold of the switch shows one interstitial, once per match.</summary>
    private void ShowPercentInterstitials(Character character, float score)
    {
        if (!MatchSwitches.AutoFSPercent || character.Dead || !Quelmar.IsInterstitialAvailable())
        {
            return;
        }

        // measured from the saved best when the match started from it
        var progress = Hud.UIManager.Instance?.Progress;
        // Gain in percentage points: a score of 0.62 in a match started from a best of 50 gives
        // 12.
        var gain = (score * 100f) - (progress is { StartFromBest: true } ? progress.BestScore : 0f);
        for (var i = PercentInterstitials.Due(gain, MatchSwitches.AutoFSPercentValues, _autoFSPercentShown); i > 0; i--)
        {
            Quelmar.ShowInterstitial(null, true);
        }
    }

    /// <summary>
    /// Starts the end of the match. The phase stays InGame until GameOverRoutine runs, which with
    /// FSAtLoss happens only through the interstitial's callback.
    /// </summary>
    public void GameOver()
    {
        if (!MatchSwitches.FSAtLoss)
        {
            GameOverRoutine();
            return;
        }

        if (Quelmar.IsRewardedVideoAvailable())
        {
            Quelmar.ShowInterstitial(GameOverRoutine, false);
            return;
        }

        StartRoutine(DelayedInterstitial());
    }

    /// <summary>
    /// Waits one second, then requests the interstitial; the match ends through the callback handed
    /// to it.
    /// </summary>
    private IEnumerator DelayedInterstitial()
    {
        yield return new WaitForSeconds(1f);
        Quelmar.ShowInterstitial(GameOverRoutine, false);
    }

    /// <summary>
    /// First half of the end, run once per match: several paths can reach it, and _gameOverStarted
    /// turns repeats away. The phase is set before GameEnded is raised, so listeners already see
    /// GameOver.
    /// </summary>
    public void GameOverRoutine()
    {
        if (_gameOverStarted)
        {
            return;
        }

        _gameOverStarted = true;
        gamePhase = GamePhase.GameOver;
        GameEnded?.Invoke();
        var human = SpawnManager.Instance?.MainPlayer;
        var map = WorldMapManager.Instance;
        if (map is null)
        {
            // Without a map there are no meshes to wait for, so the second half runs at once with
            // an empty list.
            GameOverCallback([]);
            return;
        }

        // Assigned before the calculation starts, so the callback is in place whenever the meshes
        // are ready.
        map.GameOverCallback = GameOverCallback;
        map.CalculateFinishMeshes(human?.Score ?? 0f);
    }

    /// <summary>
    /// Second half of the end, run with the final meshes. A full planet and a partial one put the
    /// player's zone on different layers, which decides the cameras that can show it.
    /// </summary>
    public void GameOverCallback(List<MeshData> meshes)
    {
        var human = SpawnManager.Instance?.MainPlayer;
        var score = human is not null && human ? human.Score : 0f;
        var map = WorldMapManager.Instance;
        if (score >= 1f)
        {
            map?.Generate100PercentZone();
            map?.SetMainPlayerZoneLayer(Layers.NameToLayer(MatchLayers.AllCameras));
        }
        else
        {
            map?.SetMainPlayerZoneLayer(Layers.NameToLayer(MatchLayers.GameOverCamera));
        }

        Hud.UIManager.Instance?.OnGameOver();
        SaveIfBest(human, score, meshes);
        CameraManager.Instance?.OnGameOver(score, 0.3f);
        SpawnManager.Instance?.OnGameOver();
        var properties = new Dictionary<string, object>
        {
            ["Score"] = (score * 100f).ToString("F0", CultureInfo.InvariantCulture),
            ["PlanetID"] = MatchPlanet.Instance is { HasBody: true } p ? p.Body.planetName : "",
            ["isSatellite"] = map?.CurrentIsSatellite ?? false,
            ["connectionMode"] = "ReachableViaLocalAreaNetwork",
            ["Game Duration"] = Platform.Timing.Time.TimeSinceStart - _gameStartTime,
            ["Skin"] = Save.GetLastUsedSkin(),
        };
        Quelmar.OnGameFinished(score >= 1f, score, properties);
        // Counted in hundredths of a percent: a score of 0.4567 adds 4567.
        AchievementManager.Instance?.IncrementPersistentData(AchievementKeys.AllTimeScore, (int)MathF.Round(score * 10000f));
    }

    /// <summary>The final meshes and territories become the body's best when they beat the stored one.</summary>
    private static void SaveIfBest(Character? human, float score, List<MeshData> meshes)
    {
        // Both sides are compared as percentages, and a tie keeps the stored best: with 50 saved,
        // a score of 0.5 changes nothing.
        if (human is null || !human || human.Mirror is not { } mirror || PlanetManager.Instance is not { } planets || !planets
            || planets.GetPlanetData() is not { } best || best.score >= score * 100f)
        {
            return;
        }

        planets.SaveProgression(meshes, mirror.Zones, human.StartPosition);
    }

    /// <summary>The revive video finished (true) or failed (false).</summary>
    public void OnRewardedShown(bool shown)
    {
        // the answer takes effect where the match's record puts it, at the end of the step, live and played back alike
        if (Replays.MatchReplay.Current?.DeferRevive(shown) == true)
        {
            return;
        }

        ApplyRevive(shown);
    }

    /// <summary>The revive answer's effect: the human player back, or the end.</summary>
    public void ApplyRevive(bool shown)
    {
        // A watched video without a human player to bring back ends the match too.
        if (shown && SpawnManager.Instance?.MainPlayer is { } human && human)
        {
            human.Respawn();
            return;
        }

        GameOver();
    }

    /// <summary>
    /// Counts as a failed video, so it takes the same path, including the replay's deferral.
    /// </summary>
    public void DismissRewardedVideo() => OnRewardedShown(false);

    /// <summary>
    /// Never ends by itself. The first delay comes from the caller, later ones are 5 to 10 seconds.
    /// They are drawn from World.Random, which BeginMatch may seed, so adding or removing a draw
    /// changes the later course of a seeded match.
    /// </summary>
    public IEnumerator FeverBonusRoutine(float delay)
    {
        while (true)
        {
            yield return new WaitForSeconds(delay);
            SpawnFeverBonus();
            delay = World.Random.Range(5f, 10f);
        }
    }

    public void SpawnFeverBonus()
    {
        var human = SpawnManager.Instance?.MainPlayer;
        // No gem is spawned while the fever is running or while the player has no current map
        // point.
        if (human is null || !human || human.Fever || human.Mirror?.ActualPoint is not { } actual)
        {
            return;
        }

        var gem = PoolManager.instance?.GetGem();
        if (gem is null)
        {
            return;
        }

        // Up to 0.2 to either side on both map axes: from (0.5, 0.5) the gem lands between 0.3 and
        // 0.7 on each.
        var uv = actual.uvcoordinate + new Vector2(World.Random.Range(-0.2f, 0.2f), World.Random.Range(-0.2f, 0.2f));
        var point = WorldMapManager.Instance?.GetPointAtUVCoordinate(uv, true);
        if (point is not null)
        {
            // Raised two units along the surface normal so the gem stands off the ground.
            gem.Transform.Position = point.worldPosition3D + (point.worldNormal * 2f);
        }
    }

    /// <summary>The end panel's home button: the channel's end placements, then an interstitial, then home.</summary>
    public void BUTTON_ReturnHome()
    {
        var ads = ADManager.Instance;
        ads.CloseAd("load_msg");
        var full = SpawnManager.Instance?.MainPlayer is { } human && human && human.Score >= 1f;
        ads.OpenAd(full ? "extra_win" : "game_win", null);
        Quelmar.ShowInterstitial(ReturnHome, false);
    }

    public void BUTTON_CollectX2() => Quelmar.ShowRewardedVideo(ReturnHomeAndDoubleCollect);

    /// <summary>The match's stars are tripled whatever the video's outcome, then home.</summary>
    public void ReturnHomeAndDoubleCollect(bool watched)
    {
        _ = watched;
        Save.SetLastSessionStars(Save.GetLastSessionStars() * 3);
        ReturnHome();
    }

    /// <summary>Back to the home screen, behind the loading cover.</summary>
    public void ReturnHome()
    {
        Replays.MatchReplay.Current?.RequestStop();
        Replays.ReplayWatching.OnMatchLeft(World);
        // Comes before the load, so old tweens stop acting on the match's objects and tweens
        // started by the load are left alone.
        World.Tweens.KillAll();
        // Falls back to the start scene when no "Home" scene is registered.
        var scene = World.Scenes.Has(HomeScene) ? HomeScene : GameApp.StartScene;
        LoadingScreen.Load(World, scene, 0.5f);
    }
}
