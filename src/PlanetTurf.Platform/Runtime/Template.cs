namespace PlanetTurf.Platform.Runtime;

/// <summary>
/// A designer template: a named factory that builds a scene object and its components. Instantiating
/// runs Awake and OnEnable of the new components at once.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        var obj = new SceneObject(Name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        _build(obj);
        return obj;
    }

    public T Instantiate<T>(Transform? parent = null)
        where T : Component
    {
        var obj = Instantiate(parent);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"Template \"{Name}\" has no {typeof(T).Name}");
    }
}
