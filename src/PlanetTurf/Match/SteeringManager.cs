/*
 * Holds the scene's shared list of dangers for steering. Awake registers the component in the
 * current world and finds or adds the perceiver; AddDanger and RemoveDanger then edit that
 * perceiver's "Danger" objects, and do nothing while it is still unset.
 */
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Steering;

namespace PlanetTurf.Match;

/// <summary>The scene's steering perceiver, shared by every bot, with its environment "Danger".</summary>
public sealed class SteeringManager : Component
{
    public const string DangerLabel = "Danger";

    private SteeringPerceiver? _perceiver;

    public static SteeringManager? Instance => World.CurrentOrNull?.Local<SteeringManager>();

    public SteeringPerceiver? SteeringPerceiver => _perceiver;

    protected override void Awake()
    {
        World.SetLocal(this);
        _perceiver = SceneObject.GetComponent<SteeringPerceiver>() ?? SceneObject.AddComponent<SteeringPerceiver>();
        _perceiver.GetEnvironment(DangerLabel);
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this manager, so a replacement stays registered.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<SteeringManager>(null);
        }
    }

    public void AddDanger(SceneObject dangerObject)
    {
        var objects = _perceiver?.GetEnvironment(DangerLabel).Objects;
        // One entry per object, so one RemoveDanger undoes repeated adds.
        if (objects is not null && !objects.Contains(dangerObject))
        {
            objects.Add(dangerObject);
        }
    }

    public void RemoveDanger(SceneObject dangerObject) => _perceiver?.GetEnvironment(DangerLabel).Objects.Remove(dangerObject);
}
