namespace PlanetTurf.Platform.Runtime;

/// <summary>
/// A service that runs once per step right after input is sampled, before any Update: the interface
/// claims the pointer here, so gameplay reads one flag instead of asking the interface itself.
/// </summary>
public interface IPreUpdateSystem
{
    void BeforeUpdate(World world);
}
