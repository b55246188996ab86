using System.Collections;
using PlanetTurf.Match;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Hud;

/// <summary>
/// Designer scenes that play a real match under a script to reach one screen of the interface: kill
/// messages, the revive offer, or the end panel. The autopilot steers the human player.
/// </summary>
public sealed class HudPreview : Component
{
    public const string KillScene = "HudPreview.Kill";
    public const string ReviveScene = "HudPreview.Revive";
    public const string EndScene = "HudPreview.End";
    public const string WinScene = "HudPreview.Win";

    public Mode script = Mode.End;

    /// <summary>Seconds of play before the script acts.</summary>
    public float playSeconds = 6f;

    public enum Mode
    {
        Kill,
        Revive,
        End,

        /// <summary>The human player is handed the whole planet: the full-coverage end.</summary>
        Win,
    }

    public static void Register(World world)
    {
        world.Scenes.Register(KillScene, w => Build(w, Mode.Kill));
        world.Scenes.Register(ReviveScene, w => Build(w, Mode.Revive));
        world.Scenes.Register(EndScene, w => Build(w, Mode.End));
        world.Scenes.Register(WinScene, w => Build(w, Mode.Win));
    }

    private static void Build(World world, Mode mode)
    {
        var setup = world.Service<MatchSetup>();
        var autopilot = setup.Autopilot;
        setup.Autopilot = true;
        MatchScene.Build(world);
        setup.Autopilot = autopilot;
        var preview = new SceneObject(world, "HudPreview").AddComponent<HudPreview>();
        preview.script = mode;
        // the end panel wants some coverage to count
        preview.playSeconds = mode == Mode.End ? 5f : 4f;
        if (UIManager.Instance is { } ui)
        {
            // a best to beat, so the bar and the end panel show progress against it
            ui.Progress = ui.Progress with { BestScore = 1.5f };
        }
    }

    protected override void Start() => StartRoutine(Script());

    private IEnumerator Script()
    {
        yield return new WaitForSeconds(playSeconds);
        var spawner = SpawnManager.Instance;
        var human = spawner?.MainPlayer;
        if (spawner is null || human is null || !human)
        {
            Log.Warning("HudPreview: no human player to script");
            yield break;
        }

        if (GameManager.Instance is { } manager)
        {
            manager.ReviveWithoutAdvert = true;
        }

        switch (script)
        {
            case Mode.Kill:
                KillBots(human, 2);
                break;
            case Mode.Revive:
                KillBots(human, 1);
                yield return new WaitForSeconds(1f);
                GameManager.KillPlayerInstant(FirstBot(spawner), human, "HudPreview");
                break;
            case Mode.Win:
                KillBots(human, 1);
                if (GameManager.Instance is { } game && MatchPlanet.Instance is { HasBody: true } planet)
                {
                    game.OnScoreChange(human, 1f, planet.Body.PlanetSurface);
                }

                break;
            default:
                KillBots(human, 2);
                yield return new WaitForSeconds(0.5f);
                GameManager.KillPlayerInstant(FirstBot(spawner), human, "HudPreview");
                yield return new WaitForSeconds(1f);
                UIManager.Instance?.references.RewardedPopup?.HideRvPanel();
                break;
        }
    }

    private static void KillBots(Character human, int count)
    {
        for (var i = 0; i < count && SpawnManager.Instance is { } spawner; i++)
        {
            if (FirstBot(spawner) is { } bot)
            {
                GameManager.KillPlayerInstant(human, bot, "HudPreview");
            }
        }
    }

    private static Character? FirstBot(SpawnManager spawner)
    {
        foreach (var p in spawner.Players)
        {
            if (p is not null && p && p.IA && !p.Dead && p.init)
            {
                return p;
            }
        }

        return null;
    }
}
