namespace PlanetTurf.Territory;

/// <summary>A decorated player: its copies standing on its points, and the lists its jobs fill.</summary>
public sealed class SkinEntities(Match.Character character)
{
    public readonly Match.Character character = character;
    public readonly List<Entity> Entities = [];
    public readonly List<ECSPoint> Points = [];
    public readonly List<ECSPoint> ChangePoints = [];
    public readonly List<float> Distances = [];
}
