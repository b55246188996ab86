using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Hud;

/// <summary>
/// The back key or the pause button during play: a pause menu with Resume, Home and Quit. Panels with a
/// back button of their own take the key first; the button shows only while a pause is possible.
/// </summary>
public sealed class PauseMenu : Component
{
    public const string MenuName = "PauseMenu";
    public const string ButtonName = "PauseButton";

    private UiButton? _button;

    public static bool CanPause(World world)
    {
        // a replay being watched has controls of its own
        if (GameManager.Instance is not { gamePhase: GamePhase.InGame } || ModalMenu.Open(world) is not null || Replays.MatchReplay.Current?.Play is not null)
        {
            return false;
        }

        return UIManager.Instance?.references.RewardedPopup is not { IsShown: true };
    }

    public static ModalMenu Show(World world) => ModalMenu.Show(
        MenuName,
        "_PAUSED",
        ("_RESUME", ButtonRole.Primary | ButtonRole.Back, static () => { }),
        ("_HOME", ButtonRole.None, static () => GameManager.Instance?.ReturnHome()),
        ("_QUIT", ButtonRole.None, () =>
        {
            // the match's record closes in this step, before the window does
            Replays.MatchReplay.Current?.RequestStop();
            world.QuitRequested = true;
        }));

    protected override void Awake()
    {
        var canvas = Ui.Canvas("PauseButtonCanvas", 10);
        canvas.Transform.SetParent(Transform);
        // bottom left: the minimap holds the other corner and the player stands in the middle
        _button = Ui.Button(canvas.Transform, ButtonName, "", Vector2.Zero, new Vector2(56f, 56f), new Vector2(64f, 64f), HudStyle.Ink with { A = 0.6f }, Color.White, () =>
        {
            if (CanPause(World))
            {
                Show(World);
            }
        });
        _button.SceneObject.GetComponent<UiImage>()!.Shape = UiShape.Circle;
        foreach (var x in (float[])[-9f, 9f])
        {
            HudStyle.Image(_button.Transform, "Bar", UiShape.Rectangle, HudStyle.Centre, new Vector2(x, 0f), new Vector2(9f, 28f), Color.White);
        }
    }

    protected override void LateUpdate()
    {
        var canPause = CanPause(World);
        if (World.TryGetService<UiEventSystem>(out var ui) && ui.BackUnhandled && canPause)
        {
            Show(World);
            canPause = false;
        }

        if (_button is not null && _button.SceneObject.ActiveSelf != canPause)
        {
            _button.SceneObject.SetActive(canPause);
        }
    }
}
