using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Physics2D;

/// <summary>Records the trigger callbacks its object hears, as "enter Name" / "exit Name".</summary>
internal sealed class TriggerLog2D : Component, ITriggerReceiver2D
{
    public List<string> Events { get; } = [];

    public void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.SceneObject.Name);

    public void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.SceneObject.Name);
}
