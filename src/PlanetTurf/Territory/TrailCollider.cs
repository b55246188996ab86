using PlanetTurf.Match;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Territory;

/// <summary>A pooled 2D edge along one trail section, by which bots see trails and their owners.</summary>
public sealed class TrailCollider : Component
{
    public const string TrailTag = "TrailCollider";

    private EdgeCollider2D? _collider;

    public Character? Owner;

    /// <summary>The built-in pooled object: an edge collider tagged and layered "TrailCollider".</summary>
    public static Template DefaultTemplate { get; } = new("TrailCollider", static obj =>
    {
        obj.Tag = TrailTag;
        obj.Layer = Layers.NameToLayer(TrailTag);
        obj.AddComponent<EdgeCollider2D>();
        obj.AddComponent<TrailCollider>();
    });

    public EdgeCollider2D Collider => _collider ??= SceneObject.GetComponent<EdgeCollider2D>() ?? SceneObject.AddComponent<EdgeCollider2D>();

    protected override void Awake() => _collider = SceneObject.GetComponent<EdgeCollider2D>();

    /// <summary>Empties the edge and gives the object back to its pool.</summary>
    public void Disable()
    {
        try
        {
            Collider.SetPoints(ReadOnlySpan<System.Numerics.Vector2>.Empty);
            SceneObject.SetActive(false);
        }
        catch (InvalidOperationException)
        {
            // A pooled object going away with its scene: nothing to give back.
        }
    }
}
