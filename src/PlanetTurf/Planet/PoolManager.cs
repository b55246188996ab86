/*
 * Holds the object pools a match draws from, in a component that registers itself as its world's
 * local instance. Awake fills each pool field that is still null, and the getters then draw from
 * those fields, so they must not be called earlier.
 */
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Planet;

/// <summary>The object pools of a match: trail obstacles, destination markers, trail colliders and fever gems.</summary>
public sealed class PoolManager : Component
{
    public ObjectPool? TrailObstaclePool;
    public ObjectPool? DestinationObjectPool;
    public ObjectPool? TrailColliderPool;
    public ObjectPool? GemPool;

    public static PoolManager? instance => World.CurrentOrNull?.Local<PoolManager>();

    protected override void Awake()
    {
        // Registers without looking for an existing manager, so a later one takes over the slot.
        World.SetLocal(this);
        // A pool assigned before Awake is kept; only null fields get these defaults.
        TrailObstaclePool ??= CreatePool("TrailObstaclePool", MatchContent.MarkerTemplate, 64);
        DestinationObjectPool ??= CreatePool("DestinationObjectPool", MatchContent.MarkerTemplate, 16);
        TrailColliderPool ??= CreatePool("TrailColliderPool", TrailCollider.DefaultTemplate, 24);
        GemPool ??= CreatePool("GemPool", MatchContent.GemTemplate, 4);
    }

    protected override void OnDestroy()
    {
        // After a takeover the slot holds another manager, which this one's destruction must not
        // unregister.
        if (ReferenceEquals(instance, this))
        {
            World.SetLocal<PoolManager>(null);
        }
    }

    public SceneObject GetTrailObstacle() => TrailObstaclePool!.GetNext();

    public SceneObject GetDestinationObject() => DestinationObjectPool!.GetNext();

    public TrailCollider GetTrailCollider() => TrailColliderPool!.GetNext<TrailCollider>();

    /// <summary>A gem from its pool with its lifetime restarted.</summary>
    public FeverBonus GetGem()
    {
        var gem = GemPool!.GetNext<FeverBonus>();
        gem.Init();
        return gem;
    }

    private ObjectPool CreatePool(string name, Template template, int size)
    {
        var obj = new SceneObject(World, name, Transform);
        var pool = obj.AddComponent<ObjectPool>();
        pool.templateObject = template;
        pool.initialSize = size;
        // One number serves both settings: the gem pool gets 4 and 4.
        pool.reallocationSize = size;
        return pool;
    }
}
