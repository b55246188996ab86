namespace PlanetTurf.Match;

/// <summary>What a world's match draws: a headless world shows no labels and uploads no trail meshes.</summary>
public sealed class MatchRendering
{
    public bool NameLabels { get; set; } = true;

    public bool UploadTrailMeshes { get; set; } = true;
}
