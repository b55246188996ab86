namespace PlanetTurf.Match;

/// <summary>What one headless match did, printed as one JSON object. Wall-clock figures aside, a seed gives the same summary.</summary>
public sealed record MatchSummary
{
    public string planet { get; init; } = "";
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
    public int botCaptures { get; init; }
    public int cuts { get; init; }
    public SortedDictionary<string, int> deathsByCause { get; init; } = [];
    public int botsSpawned { get; init; }
    public int rejectedSpawns { get; init; }
    public int errors { get; init; }
    public int designedCancellations { get; init; }
    public int validatorViolations { get; init; }
    public int validations { get; init; }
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
}
