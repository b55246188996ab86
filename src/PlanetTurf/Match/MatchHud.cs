/*
 * Builds a small text interface for a match and keeps it current from calls made by other code.
 * Awake creates the labels and a hidden end panel; score, player and kill notifications then lead
 * to Refresh, which copies the human player's score and kills into LastScore and LastKills and
 * rewrites the status line. Update only expires the kill notice. ShowGameOverPanel fills and
 * reveals the end panel, falling back on the copied values when the human player is gone.
 */
using System.Globalization;
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Match;

/// <summary>
/// The match's plain interface until the score display exists: one line with the human player's coverage
/// and kills, a short kill notice, and an end line with buttons to play again or go home.
/// </summary>
public sealed class MatchHud : Component
{
    private static readonly Color s_ink = new(0.16f, 0.2f, 0.33f);
    private static readonly Color s_accent = new(1f, 0.48f, 0.36f);

    private UiLabel? _status;
    private UiLabel? _notice;
    private UiImage? _endPanel;
    private UiLabel? _endText;
    /// <summary>
    /// Compared with TimeSinceStart, so it is a point in time and not a remaining duration.
    /// </summary>
    private float _noticeUntil;

    public static MatchHud? Instance { get; private set; }

    /// <summary>The text of the status line (coverage and kills).</summary>
    public string StatusText => _status?.Text ?? "";

    protected override void Awake()
    {
        Instance = this;
        var canvas = Ui.Canvas("MatchCanvas", 10);
        canvas.Transform.SetParent(Transform);
        var top = new Vector2(0.5f, 1f);
        _status = Ui.Label(canvas.Transform, "Status", "", top, new Vector2(0f, -36f), new Vector2(700f, 50f), 34f, Color.White);
        _status.Outline = true;
        _status.Bold = true;
        _notice = Ui.Label(canvas.Transform, "Notice", "", top, new Vector2(0f, -90f), new Vector2(700f, 40f), 28f, s_accent);
        _notice.Outline = true;
        _endPanel = Ui.Panel(canvas.Transform, "EndPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 300f), new Color(1f, 1f, 1f, 0.92f), 0.2f);
        _endText = Ui.Label(_endPanel.Transform, "EndText", "", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(520f, 110f), 40f, s_ink);
        Ui.Button(_endPanel.Transform, "Again", "Play again", new Vector2(0.5f, 0f), new Vector2(-130f, 70f), new Vector2(220f, 70f), s_accent, Color.White, PlayAgain);
        // GameManager is looked up at the click, so the button can be built before one exists;
        // without one the click does nothing.
        Ui.Button(_endPanel.Transform, "Home", "Home", new Vector2(0.5f, 0f), new Vector2(130f, 70f), new Vector2(220f, 70f), s_ink, Color.White, () => GameManager.Instance?.BUTTON_ReturnHome());
        _endPanel.SceneObject.SetActive(false);
        // Must follow the creation of _status, since Refresh skips a missing label and the line
        // would stay empty until the next notification.
        Refresh();
    }

    protected override void OnDestroy()
    {
        // If a newer HUD has already taken Instance in its Awake, destroying this one must leave
        // that reference alone.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (_notice is not null && _notice.Text.Length > 0 && Platform.Timing.Time.TimeSinceStart > _noticeUntil)
        {
            _notice.Text = "";
        }
    }

    public void AddPlayer(Character character)
    {
        if (!character.IA)
        {
            Refresh();
        }
    }

    public void RemovePlayer(Character character) => _ = character;

    public void OnScoreChange(Character character)
    {
        if (!character.IA)
        {
            Refresh();
        }
    }

    public void OnKillPlayer(Character victim)
    {
        if (_notice is not null)
        {
            _notice.Text = "You got " + victim.Pseudo + "!";
            // A second kill replaces the text and restarts the two seconds: kills at 10 and 11.5
            // keep the notice until just after 13.5.
            _noticeUntil = Platform.Timing.Time.TimeSinceStart + 2f;
        }

        Refresh();
    }

    public void OnGameOver() => Refresh();

    public void ShowGameOverPanel(float delay)
    {
        _ = delay;
        if (_endPanel is null || _endText is null)
        {
            return;
        }

        var human = SpawnManager.Instance?.MainPlayer;
        var score = human is not null && human ? human.Score : LastScore;
        var kills = human is not null && human ? human.KillsCounter : LastKills;
        // Score is a fraction, so 0.1234 shows as 12.3%. The title tests the unrounded value:
        // 0.9996 prints 100.0% yet still reads "Game over".
        _endText.Text = string.Create(CultureInfo.InvariantCulture, $"{(score >= 1f ? "Planet captured!" : "Game over")}\n{score * 100f:F1}%   {kills} kills");
        _endPanel.SceneObject.SetActive(true);
    }

    private float LastScore { get; set; }

    private int LastKills { get; set; }

    private void Refresh()
    {
        var human = SpawnManager.Instance?.MainPlayer;
        // Without a human player the last copied values stay, so the status line keeps its figures
        // instead of dropping to zero.
        if (human is not null && human)
        {
            LastScore = human.Score;
            LastKills = human.KillsCounter;
        }

        if (_status is not null)
        {
            _status.Text = string.Create(CultureInfo.InvariantCulture, $"Coverage {LastScore * 100f:F1}%    Kills {LastKills}");
        }
    }

    private void PlayAgain() => World.Scenes.LoadScene(MatchScene.SceneName);
}
