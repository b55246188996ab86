using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>Marks a moving volume: its colliders (on this object and its children) get trigger contacts.</summary>
public sealed class Rigidbody : Component
{
    protected override void Awake() => World.Service<PhysicsWorld3D>().BodiesChanged();

    protected override void OnDestroy() => World.Service<PhysicsWorld3D>().BodiesChanged();
}
