/*
 * Owns the quit dialog from its creation to the player's choice. Create makes a canvas that
 * outlives scene changes, adds this component, whose Awake registers it, and calls Build for the
 * hidden widgets; Start connects the clicks afterwards, so Build has to come first. LateUpdate
 * watches the back key and either hands over to the channel's own exit dialog or calls Open. Open
 * and CancelBut are a pair: IsQuit, the canvas's Modal flag, the adverts and the time scale change
 * together in both.
 */
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Shell;

/// <summary>
/// The quit dialog on the back key: one per run, kept across scenes. Opening it flushes the preferences,
/// freezes game time, shows the exit advert and the native slot "YuanSheng"; Cancel undoes that.
/// </summary>
public sealed class QuitUI : Component
{
    public const string CanvasName = "QuitDialog";
    public const int SortOrder = 950;
    public const string MoreGamesChannel = "oppo";

    public SceneObject? Quit;
    public UiButton? Affirm;
    public UiButton? Cancel;
    public UiButton? UserAgreement;
    public UiButton? PrivacyPolicy;
    public SceneObject? G_GengDuoJingCai;
    public SceneObject? G_GengDuoJingCai1;
    /// <summary>
    /// True while the dialog is open; it does not mean that quitting was confirmed.
    /// </summary>
    public bool IsQuit;

    /// <summary>
    /// Each label with its text key, filled by Keep and read again by Relabel on a language change.
    /// </summary>
    private readonly List<(UiLabel Label, string Key)> _texts = [];
    private Canvas? _canvas;

    public static QuitUI? Instance => World.CurrentOrNull?.Local<QuitUI>();

    /// <summary>The back key opens the dialog only while this is set (the home screen clears it while a name is typed).</summary>
    public bool Listening { get; set; } = true;

    /// <summary>The rectangle that hosts the native advert.</summary>
    public UiRect? YuanSheng { get; private set; }

    /// <summary>Creates the run's dialog, unless one exists; the dialog itself is hidden until the back key.</summary>
    public static QuitUI Create(World world)
    {
        if (TesslyManager.Quit)
        {
            return Instance!;
        }

        var canvas = Ui.Canvas(CanvasName, SortOrder);
        canvas.SceneObject.DontDestroyOnLoad();
        // Awake belongs to the component's creation and cannot count on the widgets, which only
        // exist after Build below.
        var ui = canvas.SceneObject.AddComponent<QuitUI>();
        ui._canvas = canvas;
        ui.Build(canvas.Transform);
        _ = world;
        return ui;
    }

    protected override void Awake()
    {
        World.SetLocal(this);
        // Hands over the method, not its result: the advert slot is created later in Build, so the
        // lookup has to wait until it is asked for.
        GameOver.QuitDialog = DialogTransform;
        Localization.LanguageChanged += Relabel;
    }

    // the dialog outlives the home screen that a language switch rebuilds
    private void Relabel()
    {
        foreach (var (label, key) in _texts)
        {
            label.Text = Localization.Get(key);
        }
    }

    protected override void Start()
    {
        var moreGames = CoreManager.Instance.GetChannel() == MoreGamesChannel;
        // Both "more games" buttons appear on one channel only. Elsewhere they are hidden and get
        // no click handler.
        foreach (var obj in (SceneObject?[])[G_GengDuoJingCai, G_GengDuoJingCai1])
        {
            if (obj is null)
            {
                continue;
            }

            obj.SetActive(moreGames);
            if (moreGames && obj.GetComponent<UiButton>() is { } button)
            {
                button.Clicked += GengDuoJingCai;
            }
        }

        ToolManager.Instance.SetKeyEnable();
        ADManager.Instance.OpenAd("banner", null);
        // Build creates the buttons with empty click actions; the real ones are attached from here
        // on.
        if (Affirm is not null)
        {
            Affirm.Clicked += AffirmBut;
        }

        if (Cancel is not null)
        {
            Cancel.Clicked += CancelBut;
        }

        if (UserAgreement is not null)
        {
            UserAgreement.Clicked += UserAgreementBut;
        }

        if (PrivacyPolicy is not null)
        {
            PrivacyPolicy.Clicked += PrivacyPolicyBut;
        }
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling, and keep alive, a destroyed
        // dialog.
        Localization.LanguageChanged -= Relabel;
        // Only the registered dialog clears the shared references, so another instance cannot
        // remove them.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<QuitUI>(null);
            GameOver.QuitDialog = null;
        }
    }

    protected override void LateUpdate()
    {
        // during a match the pause menu owns the back key; the dialog answers on the home screen
        if (!Listening || World.Local<Home.HomeManager>() is not { } home || !home)
        {
            return;
        }

        // Acts only on a back press that the event system reports as unhandled, so one press does
        // not also open this dialog.
        if (!World.TryGetService<UiEventSystem>(out var ui) || !ui.BackUnhandled)
        {
            return;
        }

        // Where the channel brings its own exit dialog, this one stays closed, and neither the
        // flush nor the time freeze in Open takes place.
        if (PayManager.Instance.IsSupportExit())
        {
            PayManager.Instance.OpenExitGame();
            return;
        }

        if (!IsQuit)
        {
            Open();
        }
    }

    /// <summary>Shows the dialog: preferences written, exit advert and native slot opened, game time frozen.</summary>
    public void Open()
    {
        Save.Flush();
        SetShown(true);
        IsQuit = true;

        // frozen before the exit advert plays: the advert gives back the time scale it found
        Time.TimeScale = 0f;
        ADManager.Instance.OpenAd("exit_game", null);
        // The native placement is closed before it is opened again for this dialog's slot, and the
        // banner stays away until CancelBut brings it back.
        ADManager.Instance.CloseAd(GameOver.NativePlacement);
        ADManager.Instance.CloseAd("banner");
        if (YuanSheng is { } slot)
        {
            ADManager.Instance.OpenNativeAd(UiLayout.GetScreenRect(slot, World.Input.ScreenSize), GameOver.NativePlacement);
        }
    }

    public void AffirmBut()
    {
        Log.Info("Quit confirmed");
        // Written before the exit call, after which nothing here can count on running.
        Save.Flush();
        // Applies only when a desktop channel is installed and nobody has set its exit handler; an
        // existing handler is kept. It must be in place before ApplicationExit is called.
        if (DesktopServices.Installed?.Channel is { ExitRequested: null } channel)
        {
            // the desktop channel ends the game by ending the world's loop
            channel.ExitRequested = () => World.QuitRequested = true;
        }

        ToolManager.Instance.ApplicationExit();
    }

    public void CancelBut()
    {
        ADManager.Instance.OpenAd("banner", null);
        ADManager.Instance.CloseAd(GameOver.NativePlacement);
        SetShown(false);
        IsQuit = false;
        // Goes back to 1, not to a remembered scale.
        Time.TimeScale = 1f;
    }

    public void UserAgreementBut() => CoreManager.Instance.OpenUserAgreementNoCompany();

    public void PrivacyPolicyBut() => CoreManager.Instance.OpenPrivacyPolicy();

    public void GengDuoJingCai() => PayManager.Instance.OpenMoreGame();

    /// <summary>
    /// Writes on both pausing and resuming, because the argument is ignored; the focus handler does
    /// the same.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        _ = paused;
        Save.Flush();
    }

    public void OnApplicationFocus(bool focused)
    {
        _ = focused;
        Save.Flush();
    }

    public void OnApplicationQuit() => Save.Flush();

    /// <summary>
    /// The slot's parent is the card, so this yields the card's transform, or null before Build has
    /// run.
    /// </summary>
    private Transform? DialogTransform() => YuanSheng?.Transform.Parent;

    /// <summary>
    /// Modal follows visibility, since the canvas itself stays active while the dialog is hidden
    /// and must not hold back input to the screens below.
    /// </summary>
    private void SetShown(bool shown)
    {
        Quit?.SetActive(shown);
        if (_canvas is not null)
        {
            _canvas.Modal = shown;
        }
    }

    private void Build(Transform root)
    {
        // Everything visible hangs under this child object, so it can be hidden without switching
        // off the canvas object that carries this component.
        var quit = new SceneObject("Quit", root);
        Quit = quit;
        var t = quit.Transform;
        var dim = Ui.Panel(t, "Dim", HudStyle.Centre, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.05f, 0.1f, 0.6f), 0f, false);
        dim.Shape = UiShape.Rectangle;
        HudStyle.RectOf(dim).Stretch();
        var card = Ui.Panel(t, "QuitCard", HudStyle.Centre, Vector2.Zero, new Vector2(600f, 520f), HudStyle.Card, 0.08f);
        var c = card.Transform;
        Keep(HudStyle.Text(c, "Title", "",  HudStyle.Top, new Vector2(0f, -56f), new Vector2(520f, 64f), 44f, HudStyle.Ink), "_QUIT_ASK");
        var slot = Ui.Panel(c, "YuanSheng", HudStyle.Top, new Vector2(0f, -190f), new Vector2(520f, 170f), HudStyle.Track, 0.1f, false);
        Keep(HudStyle.Text(slot.Transform, "Label", "", HudStyle.TopLeft, new Vector2(50f, -16f), new Vector2(90f, 24f), 18f, HudStyle.SoftInk), "_ADVERT");
        Keep(HudStyle.Text(slot.Transform, "Hint", "", HudStyle.Centre, new Vector2(0f, -6f), new Vector2(480f, 60f), 28f, HudStyle.SoftInk), "_QUIT_COME_BACK");
        YuanSheng = HudStyle.RectOf(slot);
        Affirm = Ui.Button(c, "Affirm", Localization.Get("_QUIT"), HudStyle.Bottom, new Vector2(-130f, 150f), new Vector2(230f, 80f), HudStyle.Heart, Color.White, static () => { });
        Affirm.Role = ButtonRole.Primary;
        Cancel = Ui.Button(c, "Cancel", Localization.Get("_CANCEL"), HudStyle.Bottom, new Vector2(130f, 150f), new Vector2(230f, 80f), HudStyle.Go, Color.White, static () => { });
        // a second back key while the dialog is open does nothing: leaving takes a click
        UserAgreement = Ui.Button(c, "UserAgreement", Localization.Get("_USER_AGREEMENT"), HudStyle.Bottom, new Vector2(-140f, 50f), new Vector2(250f, 48f), HudStyle.Card, HudStyle.SoftInk, static () => { });
        PrivacyPolicy = Ui.Button(c, "PrivacyPolicy", Localization.Get("_PRIVACY_POLICY"), HudStyle.Bottom, new Vector2(140f, 50f), new Vector2(250f, 48f), HudStyle.Card, HudStyle.SoftInk, static () => { });
        G_GengDuoJingCai = Ui.Button(c, "G_GengDuoJingCai", Localization.Get("_MORE_GAMES"), HudStyle.TopLeft, new Vector2(90f, 30f), new Vector2(160f, 44f), HudStyle.Gold, Color.White, static () => { }).SceneObject;
        G_GengDuoJingCai1 = Ui.Button(c, "G_GengDuoJingCai1", Localization.Get("_MORE_GAMES"), HudStyle.TopRight, new Vector2(-90f, 30f), new Vector2(160f, 44f), HudStyle.Gold, Color.White, static () => { }).SceneObject;
        // Registers each button's caption for relabelling. Any button not named in the chain below
        // gets the "more games" key, so a new button needs its own branch.
        foreach (var button in (UiButton[])[Affirm, Cancel, UserAgreement, PrivacyPolicy, G_GengDuoJingCai.GetComponent<UiButton>()!, G_GengDuoJingCai1.GetComponent<UiButton>()!])
        {
            var key = button == Affirm ? "_QUIT" : button == Cancel ? "_CANCEL" : button == UserAgreement ? "_USER_AGREEMENT" : button == PrivacyPolicy ? "_PRIVACY_POLICY" : "_MORE_GAMES";
            Keep(button.SceneObject.GetComponentInChildren<UiLabel>()!, key);
        }

        // Only the child is switched off: the component on the root has to keep receiving
        // LateUpdate to notice the back key.
        quit.SetActive(false);
    }

    private void Keep(UiLabel label, string key)
    {
        label.Text = Localization.Get(key);
        _texts.Add((label, key));
    }
}
