namespace PlanetTurf.Replays;

/// <summary>The settings and feature switches of a match that change how it plays.</summary>
public sealed record MatchRules
{
    /// <summary>A bot's brain steered the human player; its decisions still come from the recorded steering.</summary>
    public bool Autopilot { get; init; }

    public bool FeverMode { get; init; }

    public int FeverModeType { get; init; }

    public bool AutoFS { get; init; }

    public bool FSAtLoss { get; init; }

    public bool ForgivingDeath { get; init; }

    public IReadOnlyList<int> AutoFSPercentValues { get; init; } = [];

    /// <summary>The human player's start shape and colour skin ids (empty without a skin manager).</summary>
    public string StartShape { get; init; } = "";

    public string Colour { get; init; } = "";

    /// <summary>The match began from the body's stored best territory, which a replay does not hold.</summary>
    public bool FromBest { get; init; }

    public bool Equals(MatchRules? other) =>
        other is not null && Autopilot == other.Autopilot && FeverMode == other.FeverMode && FeverModeType == other.FeverModeType
        && AutoFS == other.AutoFS && FSAtLoss == other.FSAtLoss && ForgivingDeath == other.ForgivingDeath
        && AutoFSPercentValues.SequenceEqual(other.AutoFSPercentValues) && StartShape == other.StartShape && Colour == other.Colour && FromBest == other.FromBest;

    public override int GetHashCode() => HashCode.Combine(Autopilot, FeverMode, FeverModeType, AutoFS, FSAtLoss, ForgivingDeath, StartShape, Colour);
}
