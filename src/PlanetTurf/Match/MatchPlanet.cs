using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Match;

/// <summary>
/// The body a match is played on: its scene object on the layer "Planet", drawn pastel and lit, and the
/// surface ray query every probe of the match uses.
/// </summary>
public sealed class MatchPlanet : Component
{
    public const string PlanetLayerName = "Planet";

    private static readonly Color s_ground = new(0.78f, 0.93f, 0.88f);

    private PlanetObject? _body;
    private int _mask;

    public static MatchPlanet? Instance => World.CurrentOrNull?.Local<MatchPlanet>();

    public PlanetObject Body => _body ?? throw new InvalidOperationException("No planet body is set");

    public bool HasBody => _body is not null;

    public Mesh? PlanetMesh => _body?.planetMesh;

    /// <summary>The body's bounds in world units.</summary>
    public Bounds Bounds { get; private set; }

    public Vector3 Centre => Transform.Position;

    protected override void Awake() => World.SetLocal(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<MatchPlanet>(null);
        }
    }

    /// <summary>Shows <paramref name="body"/> at the origin, scaled to its size, and builds its ray query.</summary>
    public void SetBody(PlanetObject body)
    {
        var mesh = body.planetMesh ?? throw new ArgumentException($"The body {body.planetName} has no mesh", nameof(body));
        _body = body;
        SceneObject.Layer = Layers.NameToLayer(PlanetLayerName);
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(body.planetSize);
        var renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("lit") { Color = s_ground };

        // the body takes the shadows of what stands on it; its own dark side needs none
        renderer.CastShadows = false;
        var collider = SceneObject.GetComponent<MeshCollider>() ?? SceneObject.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        _mask = Layers.GetMask(PlanetLayerName);
        if (WorldMapManager.Instance is { } map)
        {
            map.CurrentPlanet = body;
        }
        var b = mesh.Bounds;
        Bounds = new Bounds(b.Min * body.planetSize, b.Max * body.planetSize);
    }

    /// <summary>The first front-face hit of a ray against the planet within <paramref name="length"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float length, out SurfaceHit hit)
    {
        if (_body is null || !Physics.Raycast(origin, direction, out var h, length, _mask))
        {
            hit = SurfaceHit.None;
            return false;
        }

        hit = new SurfaceHit(true, h.Point, h.Normal, h.Distance, h.TextureCoord, h.TriangleIndex, h.BarycentricCoordinate);
        return true;
    }

    /// <summary>The smooth normal at a hit, from the planet's vertex normals.</summary>
    public Vector3 GetNormal(in SurfaceHit hit) =>
        _body?.planetMesh is { } mesh
            ? MathUtils.GetMeshColliderNormal(mesh, hit.triangleIndex, hit.barycentricCoordinate, Transform.Rotation, hit.normal)
            : hit.normal;
}
