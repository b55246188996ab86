/*
 * Runs the revive offer from pop-up to outcome. ShowRVPanel grows the card and calls StartTimer,
 * which starts the heart's drain and the CountDown routine side by side. From there the offer
 * leaves by one of two paths: ShowRewarded stops the count and hands over to the advert, whose
 * result arrives in OnVideoDone, while HideRvPanel, reached by refusal or by the count running
 * out, shrinks the card and ends in Close. Both paths report to GameManager, which decides what
 * happens to the match. The tween and routine fields are shared by these methods so that each can
 * stop what another started.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using PlanetTurf.Content.Icons;
using PlanetTurf.Content.Texts;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Hud;

/// <summary>
/// The revive offer: a pop-up with a heart that empties over a five-second count-down, an accept button
/// that plays the channel's "revive_video" and a refuse button. Time-out and refusal end the match.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed class RVPanel : Component
{
    public const string RevivePlacement = "revive_video";

    /// <summary>
    /// Build fills these in. Each use tests for null first, so a panel lacking one of the parts
    /// skips the steps that concern it.
    /// </summary>
    public EditorReferences references = new();
    /// <summary>
    /// Length of the offer in seconds. It sets both the heart's drain and the starting count, which
    /// keeps the two in step.
    /// </summary>
    public int TimeToDisappear = 5;

    /// <summary>
    /// Seconds left; StartTimer overwrites the initial value from TimeToDisappear.
    /// </summary>
    private int _currentTime = 5;
    private Tween? _anim;
    /// <summary>
    /// Loops without end, so it has to be killed through StopPulse.
    /// </summary>
    private Tween? _pulse;
    private Tween? _popTween;
    private Routine? _countDown;

    /// <summary>Whether the first-run guidance is complete (the "GuidanceUI" preference, or no tutorial in this match).</summary>
    public static Func<bool>? IsGuidanceComplete { get; set; } = Guide.Guidance.IsComplete;

    /// <summary>The completion of the last revive video, for scripted runs and tests.</summary>
    public Action<bool>? PendingVideoCompletion { get; private set; }

    public int CurrentTime => _currentTime;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>
    /// With no check installed the guidance counts as complete, and the offer is shown.
    /// </summary>
    public static bool GuidanceComplete =>
        IsGuidanceComplete is not { } check || check();

    /// <summary>
    /// Puts the panel into its hidden starting state without telling GameManager anything, unlike
    /// Close, which reports a dismissal.
    /// </summary>
    public void Init()
    {
        if (references.RvPopUp is { } pop)
        {
            pop.Transform.LocalScale = Vector3.Zero;
        }

        references.RefuseText?.SetActive(false);
        SetInteractable(references.RefuseRVButton, false);
        SceneObject.SetActive(false);
    }

    public void ShowRVPanel()
    {
        // During the guidance the player is not asked: the manager gets the same call as after a
        // successfully watched video, and the panel is not opened.
        if (!GuidanceComplete)
        {
            GameManager.Instance?.OnRewardedShown(true);
            return;
        }

        SceneObject.SetActive(true);
        // Both buttons stay dead until the card has finished growing. The count starts at once, so
        // about 0.3 of the 5 seconds pass before a click is accepted.
        SetInteractable(references.RefuseRVButton, false);
        SetInteractable(references.AcceptRVButton, false);
        if (references.RvPopUp is { } pop)
        {
            _popTween?.Kill();
            pop.Transform.LocalScale = Vector3.Zero;
            _popTween = pop.Transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                SetInteractable(references.RefuseRVButton, true);
                SetInteractable(references.AcceptRVButton, true);
            });
        }

        references.RefuseText?.SetActive(false);
        StartTimer();
    }

    public void StartTimer()
    {
        if (references.FillHeart is { } heart)
        {
            heart.FillAmount = 1f;
            // A drain left from an earlier offer would otherwise keep writing to the same fill
            // amount.
            _anim?.Kill();
            // Linear easing makes the fill match the time left: about 0.4 of the heart remains
            // with 2 of 5 seconds to go.
            _anim = Tween.To(() => heart.FillAmount, v => heart.FillAmount = v, 0f, TimeToDisappear).SetEase(Ease.Linear).SetLink(SceneObject);
        }

        SetTime(TimeToDisappear);
        // Must be set before the routine starts, since CountDown reads it on its first step.
        _currentTime = TimeToDisappear;
        // A pulse still running is kept; starting another would put two tweens on the same scale.
        if (references.AcceptRVButton is { } accept && _pulse is not { IsActive: true })
        {
            _pulse = accept.Transform.DOScale(1.05f, 1.5f).SetEase(Ease.InElastic).SetLoops(-1, LoopType.Yoyo);
        }

        StopRoutine(_countDown);
        _countDown = StartRoutine(CountDown());
    }

    /// <summary>
    /// Lowers the count before each wait, so from 5 the steps show 4, 3, 2, 1 and 0, each with a
    /// tick. The sixth step, five waits after the first, finds 0 and closes the offer.
    /// </summary>
    private IEnumerator CountDown()
    {
        while (true)
        {
            if (_currentTime <= 0)
            {
                HideRvPanel();
                yield break;
            }

            _currentTime--;
            // The refuse link appears late, on the third step of a five-second count, while the
            // close cross works as soon as the card has grown.
            if (_currentTime <= 2)
            {
                references.RefuseText?.SetActive(true);
            }

            SetTime(_currentTime);
            Shell.SoundManager.Play(World, Content.Sounds.GameSound.CountdownTick);
            if (references.TimeText is { } text)
            {
                var t = text.Transform;
                var pop = Tween.Sequence();
                // Takes 0.5 seconds in total, so it ends before the next one-second step starts
                // another on the same label.
                pop.Append(t.DOScale(1.2f, 0.2f)).Append(t.DOScale(1f, 0.3f));
                pop.SetLink(SceneObject);
            }

            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Accept: the panel goes, the game pauses and the channel's revive video plays.</summary>
    public void ShowRewarded()
    {
        // The count must stop here, or it could run out and dismiss the offer the player has just
        // accepted.
        StopRoutine(_countDown);
        StopPulse();
        SceneObject.SetActive(false);
        Platform.Timing.Time.TimeScale = 0f;
        // Set before OpenAd, so that a completion arriving inside that call still clears it
        // afterwards and leaves no stale callback.
        PendingVideoCompletion = OnVideoDone;
        ADManager.Instance.OpenAd(RevivePlacement, OnVideoDone);
    }

    private void OnVideoDone(bool success)
    {
        PendingVideoCompletion = null;
        // Undoes the freeze made by ShowRewarded before the manager acts, so the revive or the
        // game over begins with time running.
        Platform.Timing.Time.TimeScale = 1f;
        if (success)
        {
            GameManager.Instance?.OnRewardedShown(true);
        }
        else
        {
            GameManager.Instance?.GameOver();
        }
    }

    /// <summary>Refuse or time-out: the pop-up shrinks away and the match ends.</summary>
    public void HideRvPanel()
    {
        StopRoutine(_countDown);
        // Blocks further clicks during the 0.3-second shrink. The refuse link is a button too, and
        // hiding its object takes it away.
        SetInteractable(references.RefuseRVButton, false);
        SetInteractable(references.AcceptRVButton, false);
        references.RefuseText?.SetActive(false);
        var pop = references.RvPopUp;
        if (pop is null)
        {
            Close();
            return;
        }

        // A card refused or timed out mid-growth would otherwise have two tweens pulling its scale
        // in opposite directions.
        _popTween?.Kill();
        _popTween = pop.Transform.DOScale(0f, 0.3f).SetEase(Ease.InBack).OnComplete(Close);
    }

    /// <summary>
    /// Last step of a refusal or time-out, run once the shrink completes, or directly when there is
    /// no card to shrink.
    /// </summary>
    private void Close()
    {
        StopPulse();
        _anim?.Kill();
        GameManager.Instance?.DismissRewardedVideo();
        SceneObject.SetActive(false);
    }

    private void StopPulse()
    {
        _pulse?.Kill();
        _pulse = null;
        if (references.AcceptRVButton is { } accept)
        {
            // Killing the pulse can leave the button at a scale between 1 and 1.05, so it is put
            // back for the next offer.
            accept.Transform.LocalScale = Vector3.One;
        }
    }

    private void SetTime(int seconds)
    {
        if (references.TimeText is { } text)
        {
            text.Text = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetInteractable(UiButton? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }

    /// <summary>The panel over a dimmed screen: heart and count-down, watch button, refuse link and close cross.</summary>
    public static RVPanel Build(Transform parent)
    {
        // The size given here is only a placeholder, as Stretch then makes the dimmer fill its
        // parent.
        var dim = Ui.Panel(parent, "RewardedPopup", HudStyle.Centre, Vector2.Zero, Vector2.One, new Color(0.05f, 0.07f, 0.15f, 0.55f), 0f, false);
        dim.Shape = UiShape.Rectangle;
        HudStyle.RectOf(dim).Stretch();
        // Added before the buttons because their click handlers are methods of this instance.
        var panel = dim.SceneObject.AddComponent<RVPanel>();
        var r = panel.references;
        var pop = Ui.Panel(dim.Transform, "RvPopUp", HudStyle.Centre, new Vector2(0f, 10f), new Vector2(440f, 470f), HudStyle.Card, 0.12f);
        r.RvPopUp = HudStyle.RectOf(pop);
        HudStyle.Text(pop.Transform, "Title", Localization.Get("_REVIVE"), HudStyle.Top, new Vector2(0f, -52f), new Vector2(380f, 60f), 46f, HudStyle.Ink);
        // Pale heart in the same place and size as the red one drawn over it; it shows through as
        // the red one drains.
        HudStyle.Icon(pop.Transform, "HeartBack", GameIcons.Heart, HudStyle.Centre, new Vector2(0f, 40f), new Vector2(190f, 170f), HudStyle.Track);
        var fill = HudStyle.Icon(pop.Transform, "FillHeart", GameIcons.Heart, HudStyle.Centre, new Vector2(0f, 40f), new Vector2(190f, 170f), HudStyle.Heart);
        fill.FillMethod = FillMethod.Vertical;
        r.FillHeart = fill;
        r.TimeText = HudStyle.Text(pop.Transform, "TimeText", "5", HudStyle.Centre, new Vector2(0f, 48f), new Vector2(120f, 100f), 80f, Color.White, TextAlign.Center, true);
        r.AcceptRVButton = Ui.Button(pop.Transform, "AcceptRVButton", "", HudStyle.Bottom, new Vector2(0f, 118f), new Vector2(320f, 84f), HudStyle.Go, Color.White, panel.ShowRewarded);
        r.AcceptRVButton.Role = ButtonRole.Primary;
        var accept = r.AcceptRVButton.Transform;
        HudStyle.Image(accept, "Play", UiShape.TriangleRight, HudStyle.Left, new Vector2(48f, 0f), new Vector2(34f, 34f), Color.White);
        var caption = HudStyle.Text(accept, "Text", Localization.Get("_REVIVE_WATCH"), HudStyle.Centre, new Vector2(24f, 0f), new Vector2(230f, 60f), 32f, Color.White);
        caption.OutlineColor = HudStyle.GoShadow;
        var refuse = HudStyle.Text(pop.Transform, "RefuseText", Localization.Get("_NO_THANKS"), HudStyle.Bottom, new Vector2(0f, 40f), new Vector2(260f, 44f), 28f, HudStyle.SoftInk);
        // The label gets its own button and shares its handler with the close cross, so both
        // refusals take the same path.
        refuse.SceneObject.AddComponent<UiButton>().Clicked += panel.HideRvPanel;
        r.RefuseText = refuse.SceneObject;
        var close = Ui.Button(pop.Transform, "RefuseRVButton", "", HudStyle.TopRight, new Vector2(-8f, -8f), new Vector2(60f, 60f), HudStyle.Ink, Color.White, panel.HideRvPanel);
        close.SceneObject.GetComponent<UiImage>()!.Shape = UiShape.Circle;
        HudStyle.Text(close.Transform, "X", "x", HudStyle.Centre, new Vector2(0f, 3f), new Vector2(60f, 60f), 34f, Color.White);
        // Gives the cross the back key's role, so that going back means refusing.
        close.Role = ButtonRole.Back;
        r.RefuseRVButton = close;
        return panel;
    }

    /// <summary>Editor references of the offer.</summary>
    public sealed class EditorReferences
    {
        public UiImage? FillHeart;
        public UiLabel? TimeText;
        public UiRect? RvPopUp;
        public UiButton? RefuseRVButton;
        public UiButton? AcceptRVButton;
        public SceneObject? RefuseText;
    }
}
