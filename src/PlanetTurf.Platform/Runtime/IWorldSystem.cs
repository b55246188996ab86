namespace PlanetTurf.Platform.Runtime;

/// <summary>
/// A service that runs once per step after Update and the tweens, before LateUpdate (physics
/// contacts). Lower <see cref="Order"/> runs first.
/// </summary>
public interface IWorldSystem
{
    int Order { get; }

    void Step(World world);
}
