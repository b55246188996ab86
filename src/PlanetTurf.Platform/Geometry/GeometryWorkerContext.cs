namespace PlanetTurf.Platform.Geometry;

/// <summary>Buffers one worker thread keeps across jobs.</summary>
internal sealed class GeometryWorkerContext
{
    public Triangulator Triangulator { get; } = new();

    public TriangleMesh Mesh { get; } = new();
}
