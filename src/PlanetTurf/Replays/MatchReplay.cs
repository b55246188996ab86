using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Replays;

/// <summary>
/// The replay side of a world's matches: records every match (the human player's steering, its answers
/// to the revive offer, the time scale) or, with <see cref="Play"/> set, feeds a recorded one back in
/// place of the player. It runs after every component's Update, each step, and ends a match's record at
/// the step that ended it, so a recording and its playback stop at the same point of the same step.
/// </summary>
public sealed class MatchReplay : IWorldSystem
{
    private readonly SteeringTrack _track = new();
    private readonly List<ReplayEvent> _events = [];
    private SteeringTrack.Reader _reader;
    private int _nextEvent;
    private long _beginFrame = -1;
    private float _lastScale = -1f;
    private bool _reviveDue;
    private bool? _pendingAnswer;
    private float _life;
    private float _longestLife;
    private float _fullCapture;
    private double _beginTime;
    private World? _world;
    private GameManager? _manager;
    private MatchRules _rules = new();
    private Platform.Mathx.RandomState _startRandom;
    private readonly Action<Character> _offer;

    public MatchReplay()
    {
        _offer = OfferRevive;
    }

    public int Order => int.MaxValue;

    /// <summary>Off: matches are not recorded (tools that step a world without wanting files or memory for it).</summary>
    public bool Recording { get; set; } = true;

    /// <summary>The replay the next match plays instead of the human player's input.</summary>
    public Replay? Play { get; private set; }

    /// <summary>The match ends its record at this step (a headless run's last one); none: at its game over or <see cref="RequestStop"/>.</summary>
    public int? StopAtStep { get; set; }

    /// <summary>A match is under way and its record is not closed yet.</summary>
    public bool Active => _beginFrame >= 0 && Finished is null;

    /// <summary>The last match's record once it ended; with <see cref="Play"/>, what the playback produced.</summary>
    public Replay? Finished { get; private set; }

    /// <summary>Steps of the current match so far.</summary>
    public int Step => _world is null || _beginFrame < 0 ? 0 : (int)(_world.Clock.FrameCount - _beginFrame);

    /// <summary>Told once per closed record (recorded or played back).</summary>
    public event Action<Replay>? Closed;

    public string Fault { get; set; } = "";

    /// <summary>Revives of the human player in the current match, live or played back.</summary>
    public int Revives { get; private set; }

    private bool _stopRequested;

    /// <summary>The replay, or the one already present, of <paramref name="world"/>.</summary>
    public static MatchReplay Of(World world)
    {
        if (!world.TryGetService<MatchReplay>(out var replay))
        {
            replay = new MatchReplay();
            world.SetService(replay);
            world.SetSystem(replay);
        }

        return replay;
    }

    /// <summary>The current world's, when it has one.</summary>
    public static MatchReplay? Current => World.HasCurrent && World.Current.TryGetService<MatchReplay>(out var r) ? r : null;

    /// <summary>The next match plays <paramref name="replay"/>: its body, its generator, its rules and its input.</summary>
    public void Load(Replay replay, MatchSetup setup)
    {
        Play = replay;
        setup.PlanetName = replay.Planet;
        setup.Seed = replay.Seed;
        setup.Autopilot = replay.Rules.Autopilot;
        StopAtStep = replay.Steps - 1;
        MatchSwitches.Forced = replay.Rules;
    }

    /// <summary>Closes the record at once, with <paramref name="fault"/> (an exception out of the step); the record.</summary>
    public Replay CloseNow(string fault)
    {
        Fault = fault;
        if (Active)
        {
            Close(Step + 1);
        }

        return Finished!;
    }

    /// <summary>The next match is the player's own again.</summary>
    public void Unload()
    {
        Play = null;
        StopAtStep = null;
        MatchSwitches.Forced = null;
    }

    /// <summary>Closes the record at the end of this step (the player left the match).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>The match began (its generator seeded): the record opens, or the playback takes its place.</summary>
    public void OnMatchBegun(GameManager manager)
    {
        _world = manager.World;
        _manager = manager;
        _beginFrame = _world.Clock.FrameCount;
        _beginTime = _world.Clock.Time;
        _track.Clear();
        _events.Clear();
        _nextEvent = 0;
        _lastScale = -1f;
        _reviveDue = false;
        _pendingAnswer = null;
        _life = _longestLife = _fullCapture = 0f;
        _stopRequested = false;
        Revives = 0;
        Finished = null;
        Fault = "";
        if (Play is { } play)
        {
            _world.Random.State = play.StartRandom;
            MatchSwitches.Forced = play.Rules;
            UseRecordedSkins(play.Rules);
            _reader = new SteeringTrack.Reader(play.Steering);
            manager.ReviveWithoutAdvert = true;
            manager.ReviveOffer = _offer;
        }

        _startRandom = _world.Random.State;
        _rules = MatchSwitches.Current(manager.Autopilot) with
        {
            FromBest = Play is null && PlanetManager.Instance is { StartFromBest: true } planets && planets,
        };
    }

    // the player's start shape decides the first land, and the colour which colours the bots draw from
    private static void UseRecordedSkins(MatchRules rules)
    {
        if (Progression.SkinManager.Instance is not { } skins)
        {
            return;
        }

        if (rules.StartShape.Length > 0)
        {
            if (skins.FindShape(rules.StartShape) is { } shape)
            {
                skins.MainPlayerStartShape = shape;
            }
            else
            {
                Platform.Logging.Log.Warning($"The replay's start shape \"{rules.StartShape}\" is not in this game; the playback may differ");
            }
        }

        if (rules.Colour.Length > 0 && skins.GetSkin(rules.Colour) is { } colour)
        {
            skins.ForceMainPlayerColor(colour);
        }
    }

    /// <summary>
    /// The heading the human player's controller sets this step, or none: when recording, the wanted one
    /// to the nearest recorded angle; when playing, the recorded one whatever the controller wanted.
    /// </summary>
    public Vector2? Steer(CharacterMovements movement, Vector2? wanted)
    {
        if (!Active)
        {
            return wanted;
        }

        if (Play is not null)
        {
            return _reader.TryAt(Step, out var angle) ? SteeringTrack.Direction(angle) : null;
        }

        if (wanted is not { } w)
        {
            return null;
        }

        var q = SteeringTrack.Quantize(w);
        if (q == SteeringTrack.Quantize(movement.direction))
        {
            return null;
        }

        if (Recording)
        {
            _track.Record(Step, q);
        }

        return SteeringTrack.Direction(q);
    }

    /// <summary>
    /// The revive offer was answered (the video watched, or refused): the answer is noted and takes effect
    /// at the end of this step. While a replay plays, only the record answers. False without a match.
    /// </summary>
    public bool DeferRevive(bool watched)
    {
        if (!Active || _manager is null || !_manager)
        {
            return false;
        }

        if (Play is not null || _pendingAnswer is not null)
        {
            return true;
        }

        if (Recording)
        {
            _events.Add(new ReplayEvent(Step, ReplayEventKind.Revive, watched ? 1f : 0f));
        }

        if (!_world!.InStep)
        {
            // between two steps (a tool driving the match by hand) there is no end of step to wait for
            Revives += watched ? 1 : 0;
            return false;
        }

        _pendingAnswer = watched;
        return true;
    }

    void IWorldSystem.Step(World world)
    {
        if (!Active || !ReferenceEquals(world, _world))
        {
            return;
        }

        var step = Step;
        if (_manager is null || !_manager)
        {
            // the match went without ending its record (a scene change): nothing can be checked
            _beginFrame = -1;
            return;
        }

        if (Play is { } play)
        {
            // the interface offers the revive as it starts; the record answers it instead
            _manager.ReviveOffer = _offer;
            ApplyEvents(play, step);
        }
        else if (_pendingAnswer is { } answer)
        {
            _pendingAnswer = null;
            Answer(answer);
        }
        else if (Recording && world.Clock.TimeScale != _lastScale)
        {
            _lastScale = world.Clock.TimeScale;
            _events.Add(new ReplayEvent(step, ReplayEventKind.TimeScale, _lastScale));
        }

        TrackLife(world);
        if (_manager.gamePhase == GamePhase.GameOver || _stopRequested || (StopAtStep is { } last && step >= last))
        {
            Close(step + 1);
        }
    }

    private void TrackLife(World world)
    {
        if (SpawnManager.Instance?.MainPlayer is not { } human || !human || human.Dead)
        {
            _life = 0f;
            return;
        }

        _life += world.Clock.DeltaTime;
        _longestLife = MathF.Max(_longestLife, _life);
        if (_fullCapture == 0f && human.Score >= 1f)
        {
            _fullCapture = (float)(world.Clock.Time - _beginTime);
        }
    }

    private void ApplyEvents(Replay play, int step)
    {
        var events = play.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Step <= step)
        {
            var e = events[_nextEvent];
            if (e.Kind == ReplayEventKind.Revive)
            {
                if (!_reviveDue)
                {
                    // answered before its offer came: the playback has left the recording
                    break;
                }

                _reviveDue = false;
                Answer(e.Value > 0.5f);
            }
            else
            {
                _lastScale = e.Value;
            }

            _nextEvent++;
        }

        if (_lastScale >= 0f)
        {
            _world!.Clock.TimeScale = _lastScale;
        }
    }

    private void OfferRevive(Character human)
    {
        _ = human;
        var events = Play!.Events;
        var i = _nextEvent;
        while (i < events.Count && events[i].Kind != ReplayEventKind.Revive)
        {
            i++;
        }

        if (i >= events.Count)
        {
            // the recorded match ended here, with no offer or none answered
            _manager?.GameOver();
            return;
        }

        // answered at the end of the recorded step, which may be this one
        _reviveDue = true;
    }

    private void Answer(bool watched)
    {
        Revives += watched ? 1 : 0;
        _manager?.ApplyRevive(watched);
    }

    private void Close(int steps)
    {
        var human = SpawnManager.Instance?.MainPlayer;
        var alive = human is not null && human;
        var replay = new Replay
        {
            GameVersion = Shell.GameApp.Version,
            Planet = Play?.Planet ?? (MatchPlanet.Instance is { HasBody: true } planet ? planet.Body.planetName : ""),
            Seed = Play?.Seed ?? _world!.Service<MatchSetup>().Seed ?? 0,
            StartRandom = _startRandom,
            Rules = _rules,
            Steps = steps,
            Steering = Play?.Steering ?? _track.ToArray(),
            Events = Play?.Events ?? _events.ToArray(),
            FinalHash = MatchStateHash.OfCurrentMatch(),
            Coverage = alive ? Math.Clamp(human!.Score, 0f, 1f) : 0f,
            Kills = alive ? human!.KillsCounter : 0,
            LongestLife = _longestLife,
            FullCaptureSeconds = _fullCapture,
            RecordedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            Fault = Fault,
        };
        Finished = replay;
        if (Play is not null)
        {
            MatchSwitches.Forced = null;
        }

        Closed?.Invoke(replay);
    }
}
