using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Planet;

/// <summary>
/// The object pools of a match. This file holds the trail-collider pool the territory engine takes
/// from; the pools issue adds the obstacle, destination and gem pools.
/// </summary>
public sealed class PoolManager : Component
{
    public ObjectPool? TrailColliderPool;

    public static PoolManager? instance { get; private set; }

    protected override void Awake()
    {
        instance = this;
        if (TrailColliderPool is null)
        {
            var obj = new SceneObject(World, "TrailColliderPool", Transform);
            TrailColliderPool = obj.AddComponent<ObjectPool>();
            TrailColliderPool.templateObject = TrailCollider.DefaultTemplate;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public TrailCollider GetTrailCollider() => TrailColliderPool!.GetNext<TrailCollider>();
}
