/*
 * Drives the match interface from calls made by the game: AddPlayer registers a character,
 * OnScoreChange refreshes the ranking and the human's bar, and OnKillPlayer queues a message.
 * Awake makes the manager reachable through Instance and prepares the widgets before Start hooks
 * up the revive offer and the minimap. Progress has to be set before the human is added, because
 * AddPlayer copies the best score that OnScoreChange later divides by. A change of leader only
 * stores the crown's new target and starts a tween; LateUpdate reads both and places the crown
 * each frame. Kill messages play one at a time, each starting the next when it ends.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Hud;

/// <summary>
/// The match's interface: the human player's coverage against its best, kills and kill messages, the
/// live ranking with the leader's crown, the revive offer, and at the end the game-over panel with its
/// counting of coverage and stars.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The editor references record and its field keep the names designers know.")]
public sealed partial class UIManager : Component
{
    public static readonly Vector3 CrownScale = Vector3.One;

    /// <summary>Canvas units of rise per unit of the tuning record's crown distance.</summary>
    private const float CrownPixelsPerUnit = 2f;

    public References references = new();
    public float newScore;
    public int starsPercent;
    public int starsKill;
    public int starsBest;
    public readonly List<KillMessage> killMessages = [];
    /// <summary>
    /// Doubles as the lock on the message queue: non-null means a message is playing, and the
    /// sequence's completion sets it back to null.
    /// </summary>
    public Tween? killMessageAnimation;
    /// <summary>
    /// In percent, the same unit as Character.Score times 100, since the two are divided to fill
    /// the bar.
    /// </summary>
    public float bestScore;
    /// <summary>
    /// The leader's playerContainer, also compared in OnScoreChange to tell whether the lead has
    /// changed hands.
    /// </summary>
    public Transform? targetCrown;
    public Tween? changeCrownTargetAnimation;
    /// <summary>
    /// Factor on the crown's rise above the label, 0 until the first leader is crowned and tweened
    /// to 1; the OutBack ease overshoots 1 on the way.
    /// </summary>
    public float distanceCrown;

    private Character? _crownCharacter;
    private Character? _human;

    public static UIManager? Instance => World.CurrentOrNull?.Local<UIManager>();

    /// <summary>The body played and its saved best; set by whoever builds the match scene.</summary>
    public MatchProgress Progress { get; set; } = new();

    public Character? CrownCharacter => _crownCharacter;

    protected override void Awake()
    {
        World.SetLocal(this);
        if (references.InGamePanel is null)
        {
            // Has to come before the lines below, which hide and reset the widgets it creates.
            BuildInterface();
        }

        var r = references;
        r.GameOverPanel?.SetActive(false);
        r.killMessageContainer?.SceneObject.SetActive(false);
        r.crown?.SetActive(false);
        r.Percent100WinMessage?.SetActive(false);
        if (r.GameOver_Container is { } container)
        {
            container.Alpha = 0f;
        }

        r.RewardedPopup?.Init();
        r.InGamePanel?.SetActive(false);
        if (r.KillCounterIG is { } kills)
        {
            kills.Text = "x0";
        }

        // A static hook that looks the mask up again on each call; OnDestroy clears it so it does
        // not outlive this interface.
        PushButton.CoverageBarFull = () => references.PercentMask is { FillAmount: >= 1f };
    }

    protected override void Start()
    {
        StartRoutine(ShowInGamePanelLater());
        FitToScreen();

        if (GameManager.Instance is { } manager)
        {
            manager.ReviveOffer = _ => ShowRVPanel();
        }

        BuildMinimap();
    }

    protected override void OnDestroy()
    {
        killMessageAnimation?.Kill();
        changeCrownTargetAnimation?.Kill();
        // If another manager has registered itself in the meantime, its registration and its hook
        // must stay, so these are cleared only by the current instance.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<UIManager>(null);
            PushButton.CoverageBarFull = null;
        }
    }

    private System.Collections.IEnumerator ShowInGamePanelLater()
    {
        yield return new WaitForSeconds(0.5f);
        // Checked after the wait, so a match that left the InGame phase within the half second
        // does not get the panel. A scene without a GameManager counts as in game.
        if (!GameManager.Constants.NoUIIngame && (GameManager.Instance is null || GameManager.Instance.gamePhase == GamePhase.InGame))
        {
            references.InGamePanel?.SetActive(true);
        }
    }

    public void AddPlayer(Character character)
    {
        references.Ranking?.AddPlayer(character);
        // Bots need just their ranking entry; the rest sets up the human's own readouts.
        if (character is null || !character || character.IA)
        {
            return;
        }

        _human = character;
        var r = references;
        // Must be set before the OnScoreChange call at the end, which divides the score by it.
        bestScore = Progress.BestScore;
        SetText(r.actualScoreText, "0%");
        if (r.actualScoreMask is { } mask)
        {
            mask.FillAmount = 0f;
        }

        SetText(r.bestScoreText, Percent(bestScore));
        if (character.ColorItem is { } skin)
        {
            if (r.progressBarreLight is { } light)
            {
                light.Color = skin.MainColor;
            }

            if (r.progressBarreShadow is { } shadow)
            {
                shadow.Color = skin.ShadowColor;
            }

            if (r.actualScoreText is { } text)
            {
                text.Color = skin.UIColor;
                text.OutlineColor = skin.ShadowColor;
            }
        }

        OnScoreChange(character);
    }

    public void RemovePlayer(Character character) => references.Ranking?.RemovePlayer(character);

    public void OnScoreChange(Character character)
    {
        var ranking = references.Ranking;
        // Runs for bots too and comes first, because Leader is the top entry of the list this call
        // sorts.
        ranking?.UpdateScore(character);
        if (ranking?.Leader?.character is { } leader && leader && leader.references.playerContainer is { } container)
        {
            if (targetCrown is null || targetCrown != container)
            {
                // Finishes a change still under way, so that two tweens do not drive the crown's
                // scale and distance at once.
                changeCrownTargetAnimation?.Complete();
                var seq = Tween.Sequence();
                seq.AppendCallback(() =>
                {
                    // Both are switched in one callback so that LateUpdate never pairs one
                    // player's container with another's label.
                    targetCrown = container;
                    _crownCharacter = leader;
                });
                if (references.crown is { } crown)
                {
                    crown.Transform.LocalScale = Vector3.Zero;
                    seq.Append(crown.Transform.DOScale(CrownScale, 0.5f).SetEase(Ease.OutElastic));
                }

                // Joined, not appended, so the rise runs alongside the scale pop.
                seq.Join(Tween.To(() => distanceCrown, v => distanceCrown = v, 1f, 0.5f).SetEase(Ease.OutBack));
                seq.SetLink(SceneObject);
                changeCrownTargetAnimation = seq;
            }
        }

        if (character is null || !character || character.IA)
        {
            return;
        }

        // Score is a fraction: 0.235 becomes 23.5 and is shown as "23.5%".
        var score = character.Score * 100f;
        SetText(references.actualScoreText, Percent(score));
        if (references.actualScoreMask is { } mask)
        {
            // A score of 12 against a best of 48 fills 0.25. With no best yet, 0 / 0 is NaN and
            // shows an empty bar, while any positive score gives infinity, which clamps to a full
            // one.
            var fill = score / bestScore;
            mask.FillAmount = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        }
    }

    protected override void LateUpdate()
    {
        FitToScreen();
        var target = targetCrown;
        var crown = references.crown;
        if (target is null || crown is null)
        {
            return;
        }

        // the end view shows the planet, not the race for the lead
        if (!target.SceneObject.ActiveInHierarchy || _crownCharacter is null || !_crownCharacter || GameManager.Instance is { gamePhase: GamePhase.GameOver })
        {
            crown.SetActive(false);
            return;
        }

        // Undoes the hiding above once its conditions have passed, for example when the leader's
        // container is active again.
        if (!crown.ActiveSelf)
        {
            crown.SetActive(true);
        }

        // above the leader's label, rising into place as the crown changes hands
        var rect = crown.GetComponent<UiRect>();
        var label = _crownCharacter.references.label;
        var placed = false;
        var bottom = Vector2.Zero;
        // TryPlace supplies the label's position on screen; if it fails, or the rect, label or
        // camera is missing, placed stays false and the crown is not moved.
        if (rect is not null && label?.Rect is { } labelRect && Camera.Main is { } camera && label.TryPlace(camera, World.Input.ScreenSize, out bottom))
        {
            placed = true;
            // With a CrownDistance of 5 and the factor at 1, the crown sits 5 * 2 * 1 = 10 units
            // above the label's height.
            var rise = GameManager.Constants.CrownDistance * CrownPixelsPerUnit * distanceCrown;
            rect.AnchoredPosition = bottom + new Vector2(0f, labelRect.SizeDelta.Y + rise);
        }

        // a label hidden behind the planet hides the crown too
        if (rect is not null && rect.Transform.Children.Count > 0)
        {
            // Hides the child and not the crown itself, which the ActiveSelf check above would
            // switch on again in the next frame.
            rect.Transform.Children[0].SceneObject.SetActive(placed);
        }
    }

    public void OnKillPlayer(Character victim)
    {
        VibrationUtils.Vibrate(VibrationUtils.VibrationType.Double);
        killMessages.Add(new KillMessage { Pseudo = victim.Pseudo, victimColorItem = victim.ColorItem });
        LauchKillMessageAnimation();
        // Read from the human's own counter, not from the queue, so KillsCounter must be raised
        // before this method is called.
        var kills = _human is not null && _human ? _human.KillsCounter : 0;
        SetText(references.KillCounterIG, "x" + kills.ToString(CultureInfo.InvariantCulture));
    }

    public void LauchKillMessageAnimation()
    {
        var container = references.killMessageContainer;
        // While a message plays, new ones just wait in the list; the completion callback below
        // calls this method again to fetch them.
        if (killMessages.Count == 0 || killMessageAnimation is not null || container is null)
        {
            return;
        }

        var seq = Tween.Sequence();
        // The message leaves the queue when the sequence starts, not when it is built.
        seq.OnStart(() =>
        {
            var message = killMessages[0];
            killMessages.RemoveAt(0);
            if (message.victimColorItem is { } skin)
            {
                if (references.killMessageBackground is { } bg)
                {
                    bg.Color = skin.MainColor;
                }

                if (references.killTitle is { } title)
                {
                    title.Color = skin.ShadowColor;
                }

                // the pale interface colour only tints the name: on the victim's own colour it needs white to read
                if (references.killMessagePseudo is { } pseudo)
                {
                    pseudo.Color = Color.Lerp(Color.White, skin.UIColor, 0.25f);
                    pseudo.OutlineColor = skin.ShadowColor;
                }
            }

            SetText(references.killMessagePseudo, message.Pseudo);
            container.AnchoredPosition = container.AnchoredPosition with { X = 0f };
            container.SceneObject.SetActive(true);
        });
        // A container 200 units wide slides out to X 100. With the hold, the return and the
        // closing gap, one message takes 0.75 + 1 + 0.3 + 0.1 = 2.15 seconds.
        var half = container.SizeDelta.X * 0.5f;
        seq.Append(Tween.To(() => container.AnchoredPosition.X, x => container.AnchoredPosition = container.AnchoredPosition with { X = x }, half, 0.75f).SetEase(Ease.OutBack));
        seq.AppendInterval(1f);
        seq.Append(Tween.To(() => container.AnchoredPosition.X, x => container.AnchoredPosition = container.AnchoredPosition with { X = x }, 0f, 0.3f).SetEase(Ease.InBack));
        seq.AppendInterval(0.1f);
        seq.OnComplete(() =>
        {
            container.SceneObject.SetActive(false);
            // Must be cleared before the call below, or its guard would return at once and the
            // queue would stall.
            killMessageAnimation = null;
            LauchKillMessageAnimation();
        });
        seq.SetLink(SceneObject);
        killMessageAnimation = seq;
    }

    public void ShowRVPanel() => references.RewardedPopup?.ShowRVPanel();

    /// <summary>Fever has no counter on this interface.</summary>
    public void ShowFeverCounter(int nb) => _ = nb;

    public void HideFeverCounter()
    {
    }

    /// <summary>
    /// Expects a value already in percent, so 23.46 gives "23.5%"; the invariant culture keeps the
    /// decimal point in every locale.
    /// </summary>
    public static string Percent(float percent) => percent.ToString("F1", CultureInfo.InvariantCulture) + "%";

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>A queued kill message: the victim's name and colours.</summary>
    public sealed class KillMessage
    {
        public string Pseudo = "";
        /// <summary>
        /// When null, the message keeps the colours already on the widgets.
        /// </summary>
        public Skin? victimColorItem;
    }
}
