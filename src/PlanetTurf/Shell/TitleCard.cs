/*
 * Builds an opening scene in code and turns input into starting or leaving the game. Build adds
 * the component to a new root object; Awake then creates the camera, planet and canvas under that
 * root and fills the fields that Update and OnPlay use without null checks. Each frame Update
 * spins the planet and reads the keys: Escape asks the world to quit, while Enter and Space click
 * the play button, whose handler is OnPlay.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>The first screen until the home screen exists: a turning planet, the title and a play button.</summary>
public sealed class TitleCard : Component
{
    private static readonly Color s_ink = new(0.16f, 0.2f, 0.33f);
    private static readonly Color s_accent = new(1f, 0.48f, 0.36f);

    private UiLabel? _status;
    private int _presses;

    public Transform? Planet { get; private set; }

    public UiButton? PlayButton { get; private set; }

    public static void Build(World world)
    {
        var root = new SceneObject("TitleCard");
        root.AddComponent<TitleCard>();
    }

    protected override void Awake()
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(Transform);
        camObj.Transform.Position = new Vector3(0f, 0.6f, -6f);
        camObj.Transform.LookAt(new Vector3(0f, -0.4f, 0f), Vector3.UnitY);
        camObj.AddComponent<Camera>().FieldOfView = 45f;

        var planet = new SceneObject("Planet", Transform);
        // With a radius of 1.9 the centre at -1.6 puts the planet's top at y = 0.3, near the
        // height the camera looks at.
        planet.Transform.Position = new Vector3(0f, -1.6f, 0f);
        var renderer = planet.AddComponent<MeshRenderer>();
        renderer.Mesh = SphereMesh.Build(1.9f, 48, 32, new Color(0.62f, 0.86f, 0.74f), new Color(0.99f, 0.83f, 0.58f));
        renderer.Material = new Material("lit");
        Planet = planet.Transform;

        var canvas = Ui.Canvas("TitleCanvas");
        canvas.Transform.SetParent(Transform);
        var top = new Vector2(0.5f, 1f);
        Ui.Label(canvas.Transform, "Title", "Planet Turf", top, new Vector2(0f, -120f), new Vector2(900f, 120f), 96f, Color.White).Outline = true;
        Ui.Label(canvas.Transform, "Tagline", "Lay a trail, close the loop, own the planet.", top, new Vector2(0f, -200f), new Vector2(900f, 50f), 30f, s_ink);
        PlayButton = Ui.Button(canvas.Transform, "PlayButton", "Play", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(280f, 84f), s_accent, Color.White, OnPlay);
        _status = Ui.Label(canvas.Transform, "Status", "", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(900f, 40f), 24f, s_ink);

        // The small scale is set before the tween so the button grows from it: a 0.2 s delay, then
        // 0.6 s in which OutBack overshoots full size and settles.
        PlayButton.Transform.LocalScale = new Vector3(0.6f);
        PlayButton.Transform.DOScale(1f, 0.6f).SetEase(Ease.OutBack).SetDelay(0.2f);
    }

    protected override void Update()
    {
        Planet!.Rotate(Vector3.UnitY, 12f * Platform.Timing.Time.DeltaTime);
        if (World.Input.WasPressed(Platform.Input.Key.Escape))
        {
            // the back key on the first screen leaves the game
            World.QuitRequested = true;
        }
        else if (World.Input.WasPressed(Platform.Input.Key.Enter) || World.Input.WasPressed(Platform.Input.Key.Space))
        {
            // Clicking the button, rather than loading here, keeps keys and pointer on one path
            // through OnPlay.
            PlayButton!.Click();
        }
    }

    private void OnPlay()
    {
        _presses++;
        PlayButton!.Transform.DOPunchScale(new Vector3(0.12f), 0.35f, 8, 0.6f);
        // The scene is looked up at each press; without it the player stays here and gets a status
        // line instead.
        if (World.Scenes.Has("Game"))
        {
            World.Scenes.LoadScene("Game");
            return;
        }

        // The count was raised above, so the first press reads 1 and the second shows "(2)".
        _status!.Text = _presses == 1 ? "Matches open in the next build: hang tight!" : $"Still warming up the planets ({_presses})";
    }
}
