using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Replays;

/// <summary>
/// One recorded match: what decides it besides the human player's input (body, generator state, rules),
/// the input itself, and the hash of the state it ended in.
/// </summary>
public sealed record Replay
{
    public string GameVersion { get; init; } = "";

    public string Planet { get; init; } = "";

    public int Seed { get; init; }

    /// <summary>The match generator as the match began: a match started after the home screen drew from it too.</summary>
    public RandomState StartRandom { get; init; }

    public MatchRules Rules { get; init; } = new();

    /// <summary>Fixed steps from the match's first to its last, both counted.</summary>
    public int Steps { get; init; }

    /// <summary>The human player's steering per step, coded by <see cref="SteeringTrack"/>.</summary>
    public byte[] Steering { get; init; } = [];

    public IReadOnlyList<ReplayEvent> Events { get; init; } = [];

    /// <summary>Territories, scores and kills after the last step (<see cref="MatchStateHash"/>).</summary>
    public ulong FinalHash { get; init; }

    /// <summary>The human player's coverage (0 to 1) and kills at the end, to list a replay without playing it.</summary>
    public float Coverage { get; init; }

    public int Kills { get; init; }

    /// <summary>Seconds the human player stayed alive in its longest life; full capture time, or 0.</summary>
    public float LongestLife { get; init; }

    public float FullCaptureSeconds { get; init; }

    /// <summary>When the match ended, in Unix seconds (UTC).</summary>
    public long RecordedAt { get; init; }

    /// <summary>Set when a fault was seen in the match: its one-line description.</summary>
    public string Fault { get; init; } = "";
}
