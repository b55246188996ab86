namespace PlanetTurf.Replays;

/// <summary>The records kept per body.</summary>
public enum RecordKind
{
    Coverage,
    Kills,
    LongestLife,
    FastestFullCapture,
}
