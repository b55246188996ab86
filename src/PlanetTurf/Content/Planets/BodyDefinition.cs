namespace PlanetTurf.Content.Planets;

/// <summary>Designer data of one body: its mesh name and shape, and the values a match on it reads.</summary>
public sealed record BodyDefinition(
    string MeshName,
    string PublicName,
    BodyShape Shape,
    float PlanetSize,
    int BotCounter,
    float MinimapRatio,
    int GridSize,
    int Segments = PlanetCatalog.DefaultSegments,
    int Rings = PlanetCatalog.DefaultRings);
