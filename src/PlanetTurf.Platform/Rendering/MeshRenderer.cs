using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, for cameras whose mask has its layer.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;
}
