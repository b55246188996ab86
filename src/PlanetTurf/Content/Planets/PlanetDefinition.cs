namespace PlanetTurf.Content.Planets;

/// <summary>A planet as designed: its main body and its satellites in unlock order.</summary>
public sealed record PlanetDefinition(BodyDefinition Main, IReadOnlyList<BodyDefinition> Satellites, string? UnlockSkin = null);
