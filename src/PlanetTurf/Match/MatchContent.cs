using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Shell;
using PlanetTurf.Territory;

namespace PlanetTurf.Match;

/// <summary>The match's templates: a player's 3D object, its 2D mirror, the trail ribbon and the pooled markers.</summary>
public static class MatchContent
{
    /// <summary>Half a map unit: the mirror's body, about the width of a character on the map.</summary>
    public const float MirrorBodySize = 0.5f;

    private static Mesh? s_gemMesh;

    /// <summary>Root with movement and player; a turning body frame holding the body, name, minimap marker and fever effect.</summary>
    public static Template CharacterTemplate { get; } = new("Character", static obj =>
    {
        var pivotTurn = new SceneObject(obj.World, "PivotTurn", obj.Transform);
        var renderer = new SceneObject(obj.World, "Renderer", obj.Transform);
        var player = new SceneObject(obj.World, "Player", renderer.Transform);
        var name = new SceneObject(obj.World, "Name", renderer.Transform);
        var minimap = new SceneObject(obj.World, "Minimap", renderer.Transform);
        var fever = new SceneObject(obj.World, "FeverFX", renderer.Transform);
        fever.SetActive(false);
        fever.AddComponent<FeverFX>();
        var label = name.AddComponent<NameLabel>();
        var gauge = name.AddComponent<FeverGauge>();
        var movement = obj.AddComponent<CharacterMovements>();
        movement.characterRenderer = renderer.Transform;
        movement.pivotTurn = pivotTurn.Transform;
        movement.pivotNormal = pivotTurn.Transform;
        var character = new Character();
        character.references.playerContainer = player.Transform;
        character.references.nameContainer = name.Transform;
        character.references.minimapContainer = minimap.Transform;
        character.references.FeverFX = fever;
        character.references.label = label;
        character.references.FeverGauge = gauge;
        // trenches are only seen: a match without a window digs none (its probes would cost contacts every step)
        character.references.DigController = !obj.World.Service<MatchSetup>().SeenEffects ? null : AddDigController(obj, renderer.Transform, character);
        character.references.trailLayer = Layers.NameToLayer(MatchLayers.Trail);
        obj.AddComponent(character);
    });

    /// <summary>The two side markers at the body's edges, with the spray of each side, and the controller.</summary>
    private static DigController AddDigController(SceneObject obj, Transform body, Character owner)
    {
        var dig = new DigController();
        dig.references.Owner = owner;
        dig.references.LeftSide = SideMarker(body, "LeftSide", -0.5f, out dig.references.LeftParts);
        dig.references.RightSide = SideMarker(body, "RightSide", 0.5f, out dig.references.RightParts);
        obj.AddComponent(dig);
        return dig;
    }

    private static Transform SideMarker(Transform body, string name, float x, out ParticleEmitter parts)
    {
        // half a unit up: the marker's ray down always starts above the ground
        var marker = new SceneObject(body.SceneObject.World, name, body) { Layer = Layers.NameToLayer(MatchLayers.Zone3D) };
        marker.Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
        parts = marker.AddComponent<ParticleEmitter>();
        parts.MaxParticles = 48;
        parts.RateOverTime = 40f;
        parts.MinLifetime = 0.25f;
        parts.MaxLifetime = 0.5f;
        parts.MinSpeed = 2f;
        parts.MaxSpeed = 4.5f;
        parts.Spread = 0.7f;
        parts.Gravity = 12f;
        parts.MinSize = 0.08f;
        parts.MaxSize = 0.18f;
        return marker.Transform;
    }

    /// <summary>The 2D twin: a small moving trigger box on the map.</summary>
    public static Template MirrorTemplate { get; } = new("MirrorCharacter", static obj =>
    {
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(MirrorBodySize, MirrorBodySize);
        box.IsTrigger = true;
        obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<MirrorCharacter>();
    });

    /// <summary>The ribbon: lit, flat-shaded, on the layer "Trail" (the human player's goes to "TrailMainPlayer").</summary>
    public static Template TrailTemplate { get; } = new("Trail3D", static obj =>
    {
        obj.Layer = Layers.NameToLayer(MatchLayers.Trail);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material("lit");
        var trail = obj.AddComponent<Trail3D>();

        // the burn runs at KillAnimationTime texture units a second: at 0.05 units per world unit it
        // outruns even a player in fever (21 units a second), so every crossed trail burns out
        trail.tileUVX = 0.05f;
    });

    /// <summary>A marker on the map plane for the steering (a waypoint or a piece of the own trail).</summary>
    public static Template MarkerTemplate { get; } = new("Marker", static _ => { });

    /// <summary>A gem floating above the planet that counts toward fever.</summary>
    public static Template GemTemplate { get; } = new("Gem", static obj =>
    {
        obj.Tag = FeverBonus.BonusTag;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = s_gemMesh ??= SphereMesh.Build(0.6f, 6, 3, new Color(0.4f, 0.95f, 1f), new Color(0.2f, 0.5f, 1f));
        renderer.Material = new Material("lit");
        obj.AddComponent<FeverBonus>();
    });

    private static readonly Dictionary<Color, Template> s_fallbackBodies = [];

    /// <summary>A plain round body in one colour, for a skin without a model.</summary>
    public static Template FallbackBody(Color color)
    {
        if (!s_fallbackBodies.TryGetValue(color, out var template))
        {
            var mesh = SphereMesh.Build(0.7f, 16, 10, color, Color.Lerp(color, Color.Black, 0.25f));
            template = new Template("Body", obj =>
            {
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = new Material("lit");
            });
            s_fallbackBodies[color] = template;
        }

        return template;
    }
}
