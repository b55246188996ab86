/*
 * Shows hand-placed territories on a planet body, using the match's own managers but no running
 * match. Build adds the component; Awake then creates the managers, the planet, the camera and one
 * character per territory, Start places each zone, and Update turns the camera and enlarges one
 * zone at a time. Every placement goes through Place, which samples an outline with Ring and hands
 * the zone to WorldMapManager. When the body can't be loaded, Awake stops early and the player
 * list stays empty, so nothing is placed or grown.
 */
using System.Numerics;
using PlanetTurf.Content.Skins;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Shell;

/// <summary>
/// A look at territory slabs without a match: a few territories built by hand on a body, meshed by the
/// world map manager, rising as they appear; one of them grows every few seconds.
/// </summary>
public sealed class SlabsScene : Component
{
    public const string SceneName = "Slabs";
    private const float GrowEvery = 2.5f;

    /// <summary>
    /// Centres are in the body's texture coordinates, and R is in hundredths of that space: 9 gives
    /// a circle of radius 0.09.
    /// </summary>
    private static readonly (float U, float V, float R)[] s_territories =
    [
        (0.12f, 0.52f, 9f), (0.3f, 0.62f, 11f), (0.5f, 0.45f, 8f), (0.7f, 0.55f, 12f), (0.9f, 0.4f, 7f),
    ];

    /// <summary>
    /// Zone is null until the first successful Place; R is the radius last placed, so growth adds
    /// up from there.
    /// </summary>
    private readonly List<(Character Player, FlatZone Zone, float U, float V, float R)> _players = [];
    private Planet.Planet.PlanetObject? _body;
    private Transform? _pivot;
    private float _nextGrow = GrowEvery;
    private int _grown;

    /// <summary>The body to show; set from the command line.</summary>
    public static string BodyName { get; set; } = "Map_Cube";

    public static void Build(World world) => new SceneObject("Slabs").AddComponent<SlabsScene>();

    protected override void Awake()
    {
        GameManager.Constants = Constants.CreateShipped();
        new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("SpawnManager").AddComponent<SpawnManager>();
        var map = new SceneObject("WorldMapManager").AddComponent<WorldMapManager>();
        _body = PlanetViewer.FindBody(GameContent.Planets.Planets, BodyName);
        // Load runs only when the body has a mesh but no data yet.
        if (_body?.planetMesh is null || (!_body.HasData && !_body.Load()))
        {
            Log.Error($"No playable planet body is called \"{BodyName}\"");
            return;
        }

        map.CurrentPlanet = _body;
        // The planet's layer is the one Ring's rays are limited to; on another layer they would
        // miss it and no outline would form.
        var planet = new SceneObject("Planet") { Layer = Layers.NameToLayer(Zone3D.PlanetLayerName) };
        planet.Transform.LocalScale = new Vector3(_body.planetSize);
        var renderer = planet.AddComponent<MeshRenderer>();
        renderer.Mesh = _body.planetMesh;
        renderer.Material = new Material("lit") { Color = new Color(0.93f, 0.9f, 0.84f) };
        // The collider shares the body's mesh because Ring uses the hit's triangle index to look
        // up that same mesh.
        planet.AddComponent<MeshCollider>().SharedMesh = _body.planetMesh;

        _pivot = new SceneObject("CameraPivot").Transform;
        var cam = new SceneObject("Main Camera", _pivot) { Tag = "MainCamera" };
        var size = _body.planetSize;
        cam.Transform.LocalPosition = new Vector3(0f, size * 1.2f, -size * 1.9f);
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.CullingMask = ~Layers.GetMask(Zone3D.MinimapLayerName, "Minimap");
        camera.FarClip = size * 20f;

        var skins = SkinContent.ColorSkins();
        for (var i = 0; i < s_territories.Length; i++)
        {
            var character = new SceneObject("Player" + (i + 1)).AddComponent<Character>();
            character.OwnerId = i + 1;
            character.IA = i > 0;
            // Takes every second skin, wrapping round when the list is short: with 6 skins the
            // indices run 0, 2, 4, 0, 2.
            character.ColorItem = skins[(i * 2) % skins.Count];
            SpawnManager.Instance!.AddPlayer(character);
            var (u, v, r) = s_territories[i];
            _players.Add((character, null!, u, v, r));
        }
    }

    protected override void Start()
    {
        for (var i = 0; i < _players.Count; i++)
        {
            Place(i, _players[i].R);
        }
    }

    private void Place(int i, float radius)
    {
        var (player, old, u, v, _) = _players[i];
        var ring = Ring(u, v, radius);
        // Fewer than three points enclose no area. Leaving here keeps the old zone and its radius,
        // so the next turn tries the same size again.
        if (ring.Count < 3)
        {
            return;
        }

        var zone = FlatZone.DefaultTemplate.Instantiate<FlatZone>();
        zone.Owner = player;
        zone.StartZone(ring);
        List<FlatZone>? removed = null;
        if (old is not null)
        {
            // The old zone is marked before the refresh, which receives it as removed in the same
            // call that brings its replacement.
            old.Destroyed = true;
            removed = [old];
        }

        _players[i] = (player, zone, u, v, radius);
        WorldMapManager.Instance!.RefreshFlatZones(player, [zone], removed, false);
    }

    /// <summary>A circle of map points around (u, v), each dropped onto the body by a ray as a player would.</summary>
    private List<Point> Ring(float u, float v, float radius)
    {
        var ring = new List<Point>(48);
        var locator = new UvLocator(_body!.planetMesh!);
        var mask = Layers.GetMask(Zone3D.PlanetLayerName);
        for (var k = 0; k < 48; k++)
        {
            var a = k / 48f * MathF.PI * 2f;
            var uv = new Vector2(u + (MathF.Cos(a) * radius / 100f), v + (MathF.Sin(a) * radius / 100f));
            if (!locator.TryLocate(uv, out var local))
            {
                continue;
            }

            // Scaling alone turns the mesh point into a world point, as the planet sits unrotated
            // at the origin; moving or turning it would break this and the identity rotation
            // passed below.
            var world = local * _body.planetSize;
            var outward = MathUtil.NormalizeSafe(world);
            // The ray starts 5 units outside the point and runs 10 inwards, so it finds surface up
            // to 5 units either side.
            if (!Physics.Raycast(new Ray(world + (outward * 5f), -outward), out var hit, 10f, mask))
            {
                continue;
            }

            var normal = MathUtils.GetMeshColliderNormal(_body.planetMesh!, hit.TriangleIndex, hit.BarycentricCoordinate, Quaternion.Identity, hit.Normal);
            ring.Add(new Point(hit.Point, normal, hit.TextureCoord, hit.TriangleIndex));
        }

        return ring;
    }

    protected override void Update()
    {
        // The pivot turns and carries the camera, leaving the planet still for Ring.
        _pivot?.Rotate(Vector3.UnitY, 10f * Time.DeltaTime);
        _nextGrow -= Time.DeltaTime;
        if (_nextGrow <= 0f && _players.Count > 0)
        {
            _nextGrow = GrowEvery;
            // Takes the territories in turn, 0 to 4 and back to 0, so with five of them each grows
            // about every 12.5 seconds.
            var i = _grown++ % _players.Count;
            Place(i, _players[i].R + 3f);
        }
    }
}
