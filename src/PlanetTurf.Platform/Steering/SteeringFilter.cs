using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Steering;

/// <summary>
/// Gives an agent's behaviours the shared perceiver's environments, limited to a range around the agent.
/// </summary>
public sealed class SteeringFilter : Component
{
    public SteeringPerceiver? Perceiver { get; set; }

    /// <summary>Objects farther than this from the agent are not perceived.</summary>
    public float Range { get; set; } = 20f;

    public SteeringEnvironment? Find(string label) => Perceiver == null ? null : Perceiver!.FindEnvironment(label);
}
