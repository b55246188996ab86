namespace PlanetTurf.Replays;

/// <summary>Something the human player did at a step besides steering.</summary>
public readonly record struct ReplayEvent(int Step, ReplayEventKind Kind, float Value);
