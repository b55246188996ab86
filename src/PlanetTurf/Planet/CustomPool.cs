using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

/// <summary>
/// The run-wide free lists of meshes and materials (and of the triangulation's working meshes), so
/// territories and trails rebuilt many times per match reuse their GPU-side objects.
/// </summary>
public sealed class CustomPool : Component
{
    private readonly List<Mesh> meshes = [];
    private readonly List<Mesh> workingMeshes = [];
    private readonly List<Material> materials = [];

    public static CustomPool? Instance => World.CurrentOrNull?.Local<CustomPool>();

    public int FreeMeshCount => meshes.Count;

    public int FreeMaterialCount => materials.Count;

    /// <summary>The pool of the run, made on first use when no scene created one.</summary>
    public static CustomPool GetOrCreate()
    {
        if (Instance is { } pool && pool)
        {
            return pool;
        }

        var obj = new SceneObject("CustomPool");
        obj.DontDestroyOnLoad();
        return obj.AddComponent<CustomPool>();
    }

    protected override void Awake()
    {
        if (World.Local<CustomPool>() is { } existing && existing && existing != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        World.SetLocal(this);
        SceneObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        World.ClearLocal(this);
    }

    public Mesh GetMesh()
    {
        if (meshes.Count == 0)
        {
            return new Mesh("Pooled") { Dynamic = true };
        }

        var mesh = meshes[0];
        meshes.RemoveAt(0);
        mesh.Clear();
        return mesh;
    }

    /// <summary>Each mesh is released once by its owner, so there is no duplicate check here.</summary>
    public void ReleaseMesh(Mesh? mesh)
    {
        if (mesh is null)
        {
            return;
        }

        mesh.Clear();
        meshes.Add(mesh);
    }

    /// <summary>A material using <paramref name="shader"/>; a reused one keeps its other property values.</summary>
    public Material GetMaterial(string shader)
    {
        if (materials.Count == 0)
        {
            return new Material(shader);
        }

        var mat = materials[0];
        materials.RemoveAt(0);
        mat.Shader = shader;
        return mat;
    }

    /// <summary>A material with the shader and every property of <paramref name="template"/>.</summary>
    public Material GetMaterial(Material template)
    {
        if (materials.Count == 0)
        {
            return new Material(template);
        }

        var mat = materials[0];
        materials.RemoveAt(0);
        mat.Shader = template.Shader;
        mat.CopyPropertiesFrom(template);
        return mat;
    }

    public void ReleaseMaterial(Material? mat)
    {
        if (mat is null || materials.Contains(mat))
        {
            return;
        }

        materials.Add(mat);
    }

    /// <summary>A working mesh of the triangulation, made with <paramref name="name"/> when none is free.</summary>
    public Mesh GetWorkingMesh(string name)
    {
        if (workingMeshes.Count == 0)
        {
            return new Mesh(name);
        }

        var mesh = workingMeshes[0];
        workingMeshes.RemoveAt(0);
        return mesh;
    }

    public void ReleaseWorkingMesh(Mesh? mesh)
    {
        if (mesh is null)
        {
            return;
        }

        mesh.Clear();
        workingMeshes.Add(mesh);
    }
}
