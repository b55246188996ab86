using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Steering;

/// <summary>A labelled set of objects that agents can perceive (the scene's dangers, for example).</summary>
public sealed class SteeringEnvironment(string label)
{
    public string Label { get; } = label;

    public List<SceneObject> Objects { get; } = [];
}
