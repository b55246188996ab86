namespace PlanetTurf.Planet.Baking;

/// <summary>What a cache check did: the folder, the bodies baked now, those already up to date and those that failed.</summary>
public sealed record PlanetCacheReport(string Folder, IReadOnlyList<string> Baked, IReadOnlyList<string> UpToDate, IReadOnlyList<string> Failed);
