namespace PlanetTurf.Replays;

/// <summary>One record: its value (coverage 0 to 1, kills, or seconds), when it was set and the file name of its replay.</summary>
public sealed record BodyRecord(double Value, long At, string Replay);
