namespace PlanetTurf.Match;

/// <summary>What one headless match did, printed as one JSON object. Wall-clock figures aside, a seed gives the same summary.</summary>
public sealed record MatchSummary
{
    /// <summary>The body played: after a fallback, not the one asked for.</summary>
    public string planet { get; init; } = "";
    public string requestedPlanet { get; init; } = "";
    public int seed { get; init; }
    public double simulatedSeconds { get; init; }
    public double wallSeconds { get; init; }
    public double realTimeFactor { get; init; }
    public bool gameOver { get; init; }
    public bool won { get; init; }
    public double humanCoverage { get; init; }
    public int humanKills { get; init; }
    public int humanRevives { get; init; }
    public int captures { get; init; }
    public int humanCaptures { get; init; }

    /// <summary>The human player's captures whose trail crossed the map border.</summary>
    public int humanCapturesAcrossBorder { get; init; }

    /// <summary>Times the human player's land came to hold a pole.</summary>
    public int humanCapturesOfAPole { get; init; }
    public int botCaptures { get; init; }
    public int cuts { get; init; }
    public SortedDictionary<string, int> deathsByCause { get; init; } = [];
    public int botsSpawned { get; init; }
    public int rejectedSpawns { get; init; }

    /// <summary>Characters put back on the planet after standing over no surface for too long.</summary>
    public int offSurfaceRespawns { get; init; }
    public int errors { get; init; }
    public int designedCancellations { get; init; }

    /// <summary>The cancellations by player kind and message, to tell a designed one from a fault.</summary>
    public SortedDictionary<string, int> cancellationsByMessage { get; init; } = [];
    public int validatorViolations { get; init; }
    public int validations { get; init; }

    /// <summary>Checks after which a living player had given up land to nobody.</summary>
    public int conservationViolations { get; init; }
    public string? firstConservationViolation { get; init; }
    public double validationMs { get; init; }
    public string? firstViolation { get; init; }
    public string? firstError { get; init; }
    /// <summary>The step that begins the match (spawns, camera, first use of the code); the step figures below leave it out.</summary>
    public double firstStepMs { get; init; }
    public double stepMeanMs { get; init; }

    /// <summary>Share of all step time spent in steps over 0.5 ms (captures, cuts, mesh work).</summary>
    public double slowStepShare { get; init; }
    public double stepMedianMs { get; init; }
    public double stepP99Ms { get; init; }
    public double stepMaxMs { get; init; }

    /// <summary>Bytes the main thread allocated per step (the first step left out): mean, and the median of a steady step.</summary>
    public double stepAllocatedBytesMean { get; init; }
    public long stepAllocatedBytesMedian { get; init; }

    /// <summary>Steps of the match's record and the hash of its final state (territories, scores, kills).</summary>
    public int steps { get; init; }
    public string finalHash { get; init; } = "";

    /// <summary>Played back from a replay: "match" when it ended as recorded, else what differed.</summary>
    public string? replayCheck { get; init; }
}
