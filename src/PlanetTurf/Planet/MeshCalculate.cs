namespace PlanetTurf.Planet;

/// <summary>One mesh of a game-over request: a top surface or a wall.</summary>
public struct MeshCalculate
{
    public MeshData MeshData;
    public bool isTopMesh;
}

/// <summary>The meshes of one game-over request.</summary>
public struct MeshDatas
{
    public List<MeshCalculate> MeshCalculates;
}

/// <summary>A finished background result waiting for the main thread.</summary>
public struct MeshThreadInfo
{
    public Action<MeshDatas> callback;
    public MeshDatas parameter;
}
