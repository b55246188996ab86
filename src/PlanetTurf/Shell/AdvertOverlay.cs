/*
 * Runs a simulated advert on a modal canvas that is built once and reused for each showing. Show
 * stores the caller's callback, freezes game time and starts the countdown, which Update lowers in
 * real time. Running out and pressing the close button both end in Finish, which hides the canvas,
 * restores the time scale and then reports whether the advert was watched. Create must come first,
 * because it builds the labels that Show writes to.
 */
using System.Globalization;
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>
/// The simulated advert: a full-window overlay with a real-time countdown and a close button. While
/// it shows, game time is frozen; it ends watched (countdown over) or closed early.
/// </summary>
public sealed class AdvertOverlay : Component
{
    public const int OverlaySortOrder = 1000;

    private UiLabel _title = null!;
    private UiLabel _subtitle = null!;
    private UiLabel _countdown = null!;
    private UiButton _closeButton = null!;
    private UiLabel _closeLabel = null!;
    private Action<bool>? _onFinished;
    private float _remaining;
    private float _previousTimeScale = 1f;
    /// <summary>
    /// Minus one matches no real countdown, since the time shown is not below zero, so the first
    /// refresh of a showing writes the text.
    /// </summary>
    private int _shownSeconds = -1;

    public bool IsShowing { get; private set; }

    /// <summary>Real seconds left before the advert counts as watched.</summary>
    public float Remaining => _remaining;

    public string Placement { get; private set; } = "";

    public bool Rewarded { get; private set; }

    public UiButton CloseButton => _closeButton;

    public string CountdownText => _countdown.Text;

    public string TitleText => _title.Text;

    /// <summary>Builds the overlay in the current world, hidden, kept across scene changes.</summary>
    public static AdvertOverlay Create()
    {
        var canvas = Ui.Canvas("AdvertOverlay", OverlaySortOrder);
        canvas.Modal = true;
        canvas.SceneObject.DontDestroyOnLoad();
        var overlay = canvas.SceneObject.AddComponent<AdvertOverlay>();
        overlay.Build(canvas.Transform);
        canvas.SceneObject.SetActive(false);
        return overlay;
    }

    /// <summary>Shows an advert; <paramref name="onFinished"/> gets true when it was watched to the end.</summary>
    public void Show(string placement, float seconds, bool rewarded, Action<bool> onFinished)
    {
        // A second showing would overwrite the first caller's callback, and it would save the
        // frozen scale of 0 as the one to restore, leaving the game stopped.
        if (IsShowing)
        {
            throw new InvalidOperationException("An advert is already showing");
        }

        Placement = placement;
        Rewarded = rewarded;
        _onFinished = onFinished;
        // A negative length becomes 0, and the advert then ends as watched on the next update.
        _remaining = MathF.Max(0f, seconds);
        _shownSeconds = -1;
        _previousTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        IsShowing = true;
        _title.Text = Localization.Get("_ADVERT");
        _subtitle.Text = Localization.Get(rewarded ? "_ADVERT_REWARDED" : "_ADVERT_PLAIN");
        _closeLabel.Text = Localization.Get("_CLOSE");
        RefreshCountdown();
        SceneObject.SetActive(true);
    }

    /// <summary>The close button: ends the advert at once, without reward if it was not over.</summary>
    public void Close() => Finish(_remaining <= 0f);

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }

        // Unscaled time is needed because Show sets the time scale to 0, under which scaled time
        // would stand still.
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            _remaining = 0f;
            Finish(true);
            return;
        }

        RefreshCountdown();
    }

    private void Finish(bool watched)
    {
        if (!IsShowing)
        {
            return;
        }

        // Cleared before the callback runs, so that the callback can show another advert and a
        // repeated call to Finish returns at the top.
        IsShowing = false;
        SceneObject.SetActive(false);
        var callback = _onFinished;
        _onFinished = null;
        // Time runs again before the callback, which may set its own time scale.
        Time.TimeScale = _previousTimeScale;
        callback?.Invoke(watched);
    }

    private void RefreshCountdown()
    {
        // Rounds up, so 4.2 seconds left shows 5 and 0 appears only when the time is up.
        var seconds = (int)MathF.Ceiling(_remaining);
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        _countdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    private void Build(Transform root)
    {
        var center = new Vector2(0.5f, 0.5f);
        var backdrop = Ui.Panel(root, "Backdrop", center, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.06f, 0.1f, 0.85f), 0f, false);
        // The panel is made with no size of its own; stretching it is what makes it cover the
        // window.
        backdrop.SceneObject.GetComponent<UiRect>()!.Stretch();
        var card = Ui.Panel(root, "Card", center, Vector2.Zero, new Vector2(560f, 360f), new Color(0.98f, 0.98f, 1f), 0.12f);
        var white = Color.White;
        var ink = new Color(0.16f, 0.18f, 0.26f);
        _title = Ui.Label(card.Transform, "Title", "Advert", center, new Vector2(0f, 120f), new Vector2(500f, 70f), 52f, ink);
        _title.Bold = true;
        _subtitle = Ui.Label(card.Transform, "Subtitle", "", center, new Vector2(0f, 60f), new Vector2(500f, 40f), 24f, new Color(0.4f, 0.42f, 0.5f));
        var dial = Ui.Panel(card.Transform, "Dial", center, new Vector2(0f, -20f), new Vector2(110f, 110f), new Color(0.39f, 0.55f, 0.98f), 0.5f);
        dial.Shape = UiShape.Circle;
        _countdown = Ui.Label(dial.Transform, "Countdown", "", center, Vector2.Zero, new Vector2(110f, 110f), 56f, white);
        _countdown.Bold = true;
        _closeButton = Ui.Button(card.Transform, "Close", "Close", center, new Vector2(0f, -130f), new Vector2(220f, 64f), new Color(0.93f, 0.36f, 0.4f), white, Close);
        _closeButton.Role = ButtonRole.Back;
        // The button comes with its own label, looked up here so that Show can replace the text
        // with the localized one each time.
        _closeLabel = _closeButton.SceneObject.GetComponentInChildren<UiLabel>()!;
    }
}
