/*
 * Turns keys, on-screen buttons and timeline clicks into two values on the host: StepRate, the
 * pace of ordinary steps, and ExtraSteps, steps asked for on top. MatchReplay supplies the current
 * step and the outcome. Update and LateUpdate serve a stepping world, and OnIdle does the same
 * work in the host's idle frames, in the same order: input, camera, text. A jump lasts over many
 * frames: JumpTo stores a target and ContinueJump asks for batches of steps until it is reached.
 * Any change to the pause, speed or jump fields must be followed by ApplyRate, or the host keeps
 * the old pace.
 */
using System.Globalization;
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Platform.Hosting;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Replays;

/// <summary>
/// Watching a replay: pause (Space), one step (Right), slower and faster (Down, Up: x0.25 to x8), follow
/// the next player (Tab) or orbit the planet with the mouse (O), and a timeline that jumps where it is
/// clicked by playing the match again from its start, fast, with the progress shown. Speed and pause
/// change how often the host steps the world, never the match itself; the controls answer while the
/// world is held through the host's idle frames.
/// </summary>
public sealed class ReplayViewer : Component
{
    public const string CanvasName = "ReplayControls";
    /// <summary>
    /// Upper bound of one jump request: a target 1000 steps ahead is asked for as four batches of
    /// 240 and one of 40.
    /// </summary>
    public const int JumpStepsPerFrame = 240;
    /// <summary>
    /// Kept in ascending order, because ChangeSpeed moves by index and takes a higher index as
    /// faster.
    /// </summary>
    private static readonly float[] s_speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];

    private readonly List<(UiRect Rect, Action Press)> _buttons = [];
    private GameHost? _host;
    private MatchReplay? _replay;
    private UiRect? _timeline;
    private UiImage? _fill;
    private UiLabel? _status;
    private UiLabel? _pauseLabel;
    private UiLabel? _followLabel;
    private string _lastStatus = "";
    /// <summary>
    /// Index into s_speeds; 2 is x1.
    /// </summary>
    private int _speedIndex = 2;
    private bool _paused;
    /// <summary>
    /// -1 while nobody was chosen: FollowedTransform then falls back to the human player, and the
    /// first FollowNext starts at index 0.
    /// </summary>
    private int _followIndex = -1;
    private bool _orbit;
    private float _yaw;
    private float _pitch = 20f;
    /// <summary>
    /// Zero until the first orbit, when ToggleOrbit derives it from the camera's bounds; later
    /// orbits keep the last zoom.
    /// </summary>
    private float _distance;
    /// <summary>
    /// Null when no jump runs. While it is set, ApplyRate holds the ordinary rate at 0.
    /// </summary>
    private int? _jumpTarget;
    /// <summary>
    /// Set once the end of a run was handled, so the result is logged one time; JumpTo clears it
    /// for the next run.
    /// </summary>
    private bool _checked;
    private Vector2 _lastPointer;

    public bool Paused => _paused;

    public float Speed => s_speeds[_speedIndex];

    /// <summary>Where the playback stands and what it shows, in one line (also on screen).</summary>
    public string Status => _lastStatus;

    /// <summary>The viewer of <paramref name="world"/>, made once: it outlives the match scene, which a jump back reloads.</summary>
    public static ReplayViewer Ensure(World world)
    {
        if (world.FindObjectOfType<ReplayViewer>() is { } existing && existing)
        {
            return existing;
        }

        var obj = new SceneObject(world, "ReplayViewer");
        // Pause, speed and the pending jump target are fields of this component; if it went with
        // the scene, a jump back would forget its target halfway.
        obj.DontDestroyOnLoad();
        return obj.AddComponent<ReplayViewer>();
    }

    protected override void Awake()
    {
        _replay = MatchReplay.Of(World);
        // Without a host the controls are still built and the camera still works, but pause, speed
        // and steps have nothing to act on.
        if (World.TryGetService<GameHost>(out var host))
        {
            _host = host;
            host.Idle += OnIdle;
        }

        BuildControls();
    }

    protected override void OnDestroy()
    {
        if (_host is not null)
        {
            // The host's event would otherwise go on calling a destroyed viewer, and a paused or
            // x8 rate would stay on the host after the replay is left.
            _host.Idle -= OnIdle;
            _host.StepRate = 1.0;
        }
    }

    protected override void Update() => HandleInput(World.Input);

    protected override void LateUpdate()
    {
        ApplyCamera(World.Input);
        Refresh();
    }

    private void OnIdle(World world)
    {
        HandleInput(world.Input);
        ApplyCamera(world.Input);
        Refresh();
    }

    public void TogglePause()
    {
        _paused = !_paused;
        ApplyRate();
    }

    /// <summary>One step of a held match.</summary>
    public void StepOnce()
    {
        // Stepping while playing pauses first, so the match stays held after the step.
        if (!_paused)
        {
            _paused = true;
            ApplyRate();
        }

        // During a jump ContinueJump owns ExtraSteps; writing 1 here would cut its batch short.
        if (_host is not null && _jumpTarget is null)
        {
            _host.ExtraSteps = 1;
        }
    }

    /// <summary>
    /// Stops at either end of the table instead of wrapping. While paused only the index changes,
    /// and the new speed applies on resuming.
    /// </summary>
    public void ChangeSpeed(int by)
    {
        _speedIndex = Math.Clamp(_speedIndex + by, 0, s_speeds.Length - 1);
        ApplyRate();
    }

    /// <summary>The next living player (after the last, the human player again).</summary>
    public void FollowNext()
    {
        var players = SpawnManager.Instance?.Players;
        _orbit = false;
        if (players is null || players.Count == 0)
        {
            return;
        }

        // One lap at most, so the loop ends even when everybody is dead. With four players and
        // index 3 the next tried is (3 + 1) % 4 = 0.
        for (var tries = 0; tries < players.Count; tries++)
        {
            _followIndex = (_followIndex + 1) % players.Count;
            if (players[_followIndex] is { } p && p && !p.Dead)
            {
                CameraManager.Instance?.Follow(p.Transform);
                return;
            }
        }
    }

    public void ToggleOrbit()
    {
        _orbit = !_orbit;
        if (CameraManager.Instance is { } camera)
        {
            // Orbit follows nobody, since ApplyCamera places the camera itself; leaving orbit goes
            // back to the player chosen before.
            camera.Follow(_orbit ? null : FollowedTransform());
            _distance = _distance > 0f ? _distance : camera.maxBounds * 3.2f;
        }
    }

    /// <summary>Jumps to <paramref name="step"/>: forward by playing on fast, backward by playing again from the start.</summary>
    public void JumpTo(int step)
    {
        if (_replay?.Play is not { } play)
        {
            return;
        }

        step = Math.Clamp(step, 0, play.Steps - 1);
        // Steps cannot be undone, so a target behind the current step needs a fresh match, as does
        // any target once the replay is no longer active. The followed index is dropped with the
        // old match's players.
        if (step < _replay.Step || !_replay.Active)
        {
            _followIndex = -1;
            World.Scenes.LoadScene(MatchScene.SceneName);
        }

        _jumpTarget = step;
        _checked = false;
        ApplyRate();
    }

    private void HandleInput(InputState input)
    {
        if (input.WasPressed(Key.Escape) && GameManager.Instance is { } manager && manager)
        {
            manager.ReturnHome();
            return;
        }

        // Runs on each call, not just on a key press, because this is what carries a jump forward.
        // Escape returns before it, so leaving asks for no further batch.
        ContinueJump();
        if (input.WasPressed(Key.Space))
        {
            TogglePause();
        }

        if (input.WasPressed(Key.Right))
        {
            StepOnce();
        }

        if (input.WasPressed(Key.Up))
        {
            ChangeSpeed(1);
        }

        if (input.WasPressed(Key.Down))
        {
            ChangeSpeed(-1);
        }

        if (input.WasPressed(Key.Tab))
        {
            FollowNext();
        }

        if (input.WasPressed(Key.O))
        {
            ToggleOrbit();
        }

        if (!input.PointerPressed)
        {
            return;
        }

        var screen = input.ScreenSize;
        var at = input.PointerPressPosition;
        if (World.TryGetService<UiEventSystem>(out var ui) && ui.HitTest(World, at) is not null)
        {
            // a button of the match (the end panel's) lies over the controls: the press is its
            return;
        }

        if (_timeline is not null && UiLayout.GetScreenRect(_timeline, screen) is var line && line.Contains(at) && _replay?.Play is { } play)
        {
            // A line starting at x 200 and 940 wide, pressed at 670, gives 0.5; with 601 steps
            // that is step 300. The width is held to at least 1 to avoid dividing by zero before
            // layout.
            JumpTo((int)(Math.Clamp((at.X - line.X) / Math.Max(1f, line.Width), 0f, 1f) * (play.Steps - 1)));
            return;
        }

        foreach (var (rect, press) in _buttons)
        {
            if (rect.SceneObject.ActiveInHierarchy && UiLayout.GetScreenRect(rect, screen).Contains(at))
            {
                press();
                return;
            }
        }
    }

    /// <summary>
    /// Keeps no count of its own: the distance left is read from the replay's step each time, so
    /// asking again is harmless.
    /// </summary>
    private void ContinueJump()
    {
        if (_jumpTarget is not { } target || _replay is null || _host is null)
        {
            return;
        }

        var left = target - _replay.Step;
        if (!_replay.Active && _replay.Finished is null)
        {
            // the match scene is loading again
            _host.ExtraSteps = 1;
            return;
        }

        // Ends on arrival, or when the record finished before the target. The target must be
        // cleared before ApplyRate, which would otherwise keep the rate at 0.
        if (left <= 0 || !_replay.Active)
        {
            _jumpTarget = null;
            ApplyRate();
            return;
        }

        _host.ExtraSteps = Math.Min(left, JumpStepsPerFrame);
    }

    /// <summary>
    /// The one place where pause, jump and speed become a rate. A jump counts as held, so ordinary
    /// steps do not add to its batches.
    /// </summary>
    private void ApplyRate()
    {
        if (_host is not null)
        {
            _host.StepRate = _paused || _jumpTarget is not null ? 0.0 : s_speeds[_speedIndex];
        }
    }

    /// <summary>
    /// Unlike FollowNext this does not skip the dead: a chosen player stays followed after dying.
    /// Falls back to the human player, or null when there is none.
    /// </summary>
    private Transform? FollowedTransform()
    {
        var players = SpawnManager.Instance?.Players;
        if (_followIndex >= 0 && players is not null && _followIndex < players.Count && players[_followIndex] is { } p && p)
        {
            return p.Transform;
        }

        return SpawnManager.Instance?.MainPlayer is { } human && human ? human.Transform : null;
    }

    private void ApplyCamera(InputState input)
    {
        var pointer = input.PointerPosition;
        var delta = pointer - _lastPointer;
        // Recorded even outside orbit, so that the first drag after switching does not turn by all
        // the movement made before.
        _lastPointer = pointer;
        if (!_orbit || CameraManager.Instance is not { } camera || camera.references.t_camera is not { } cam)
        {
            return;
        }

        // The frame of the press is left out: its movement brought the pointer there and is not
        // part of the drag.
        if (input.PointerDown && !input.PointerPressed)
        {
            _yaw += delta.X * 0.3f;
            // Short of 90 degrees, where the view would run parallel to the up vector given to
            // LookAt and the camera's roll would be undefined.
            _pitch = Math.Clamp(_pitch + (delta.Y * 0.3f), -80f, 80f);
        }

        // Each wheel unit scales the distance: from 100, +1 gives 90 and -1 gives about 111,
        // within limits tied to the planet camera's bounds.
        _distance = Math.Clamp(_distance * MathF.Pow(0.9f, input.Wheel), camera.maxBounds * 1.2f, camera.maxBounds * 6f);
        var centre = MatchPlanet.Instance?.Centre ?? Vector3.Zero;
        var turn = MathUtil.Euler(_pitch, _yaw, 0f);
        cam.Position = centre + Vector3.Transform(new Vector3(0f, 0f, -_distance), turn);
        cam.LookAt(centre, Vector3.UnitY);
    }

    private void Refresh()
    {
        if (_replay?.Play is not { } play)
        {
            return;
        }

        var step = Math.Min(_replay.Step, play.Steps);
        if (_replay.Finished is { } end && !_checked)
        {
            _checked = true;
            if (GameManager.Instance is not { gamePhase: GamePhase.GameOver })
            {
                // the record stops here (its match was left or its time was up): what would follow is not the match
                _paused = true;
                ApplyRate();
            }

            if (HeadlessReplay.Check(play, end) is { } problem)
            {
                Log.Error("Replay mismatch: " + problem);
            }
            else
            {
                Log.Info($"Replay ended as recorded: {play.Steps} steps, state {MatchStateHash.Text(end.FinalHash)}");
            }
        }

        if (_fill is not null)
        {
            // Same scale as the timeline click, Steps - 1, so the bar fills to where a press would
            // jump. A record of one step counts as full, avoiding 0 / 0.
            _fill.FillAmount = play.Steps <= 1 ? 1f : step / (float)(play.Steps - 1);
        }

        // Progress is measured from the match's start, not from where the jump began: at step 150
        // of target 600 it reads 25%.
        var text = _jumpTarget is { } target
            ? string.Create(CultureInfo.InvariantCulture, $"Jumping to {Clock(target)}  {100f * step / Math.Max(1, target):F0}%")
            : string.Create(CultureInfo.InvariantCulture, $"{(_paused ? "Paused" : "Playing")}  x{Speed:0.##}  {Clock(step)} / {Clock(play.Steps)}  {Ending(play)}");
        if (text != _lastStatus && _status is not null)
        {
            _lastStatus = text;
            _status.Text = text;
        }

        if (_pauseLabel is not null)
        {
            var caption = _paused ? "Play" : "Pause";
            if (_pauseLabel.Text != caption)
            {
                _pauseLabel.Text = caption;
            }
        }

        if (_followLabel is not null)
        {
            var who = _orbit ? "Orbit" : FollowedTransform()?.SceneObject.GetComponent<Character>() is { } c ? c.Pseudo : "";
            if (_followLabel.Text != who)
            {
                _followLabel.Text = who;
            }
        }
    }

    /// <summary>
    /// Repeats the check for the status line without logging; empty during a jump, when the end
    /// shown could belong to the run being left.
    /// </summary>
    private string Ending(Replay play)
    {
        if (_replay?.Finished is not { } end || _jumpTarget is not null)
        {
            return "";
        }

        return HeadlessReplay.Check(play, end) is null ? "ended as recorded" : "MISMATCH: see the log";
    }

    /// <summary>
    /// Match time, not viewing time, so playback speed does not alter it; fractions are cut, and
    /// 75.9 seconds reads 1:15.
    /// </summary>
    private static string Clock(int steps)
    {
        var seconds = (int)(steps * Platform.Timing.GameClock.DefaultStep);
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }

    private void BuildControls()
    {
        var canvas = Ui.Canvas(CanvasName, 20);
        // Parented to the viewer, so the controls last through a scene reload with it.
        canvas.Transform.SetParent(Transform);
        // left of the minimap, which holds the bottom right corner
        var bar = Ui.Panel(canvas.Transform, "Bar", HudStyle.Bottom, new Vector2(-120f, 70f), new Vector2(1000f, 112f), HudStyle.Ink with { A = 0.72f }, 0.2f);
        var t = bar.Transform;
        HudStyle.Text(t, "Badge", "REPLAY", HudStyle.TopLeft, new Vector2(90f, -24f), new Vector2(150f, 36f), 26f, HudStyle.Gold, TextAlign.Left, true);
        _status = HudStyle.Text(t, "Status", "", HudStyle.Top, new Vector2(60f, -24f), new Vector2(640f, 36f), 24f, Color.White, TextAlign.Center);
        _timeline = Ui.Rect(t, "Timeline", HudStyle.Top, new Vector2(0f, -60f), new Vector2(940f, 22f));
        _fill = HudStyle.Bar(_timeline.Transform, "Progress", HudStyle.Centre, Vector2.Zero, new Vector2(940f, 18f), HudStyle.Track, HudStyle.Gold, out _);
        var x = -420f;
        _pauseLabel = Button(t, "PauseReplay", "Pause", ref x, 120f, TogglePause);
        Button(t, "StepReplay", "Step", ref x, 110f, StepOnce);
        Button(t, "SlowerReplay", "Slower", ref x, 120f, () => ChangeSpeed(-1));
        Button(t, "FasterReplay", "Faster", ref x, 120f, () => ChangeSpeed(1));
        Button(t, "FollowNext", "Next player", ref x, 170f, FollowNext);
        Button(t, "OrbitReplay", "Orbit", ref x, 110f, ToggleOrbit);
        _followLabel = HudStyle.Text(t, "Following", "", HudStyle.Bottom, new Vector2(x + 120f, 22f), new Vector2(220f, 34f), 22f, Color.White, TextAlign.Left);
    }

    /// <summary>
    /// Lays buttons left to right, with x as the running left edge: from -420 a width of 120 places
    /// the panel at -360, 110 wide to leave a gap, and moves x to -300. The press is only listed
    /// here; HandleInput does the hit test.
    /// </summary>
    private UiLabel Button(Transform parent, string name, string caption, ref float x, float width, Action press)
    {
        var panel = Ui.Panel(parent, name, HudStyle.Bottom, new Vector2(x + (width * 0.5f), 22f), new Vector2(width - 10f, 34f), Color.White with { A = 0.9f }, 0.5f, false);
        var label = HudStyle.Text(panel.Transform, "Label", caption, HudStyle.Centre, Vector2.Zero, new Vector2(width - 14f, 30f), 20f, HudStyle.Ink);
        _buttons.Add((HudStyle.RectOf(panel), press));
        x += width;
        return label;
    }
}
