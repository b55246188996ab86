using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>
/// Marks a moving body: its colliders (on this object and its children) get trigger contacts with
/// other colliders. Two colliders without a body never touch.
/// </summary>
public sealed class Rigidbody2D : Component
{
    protected override void Awake() => World.Service<PhysicsWorld2D>().BodiesChanged();

    protected override void OnDestroy() => World.Service<PhysicsWorld2D>().BodiesChanged();
}
