namespace PlanetTurf.Platform.Runtime;

/// <summary>Scenes by name, built by code. A load happens at the end of the step in which it was asked for.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = [];
    private string? _pending;

    internal SceneManager(World world)
    {
        _world = world;
    }

    public string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"Unknown scene \"{name}\"", nameof(name));
        }

        _pending = name;
        if (!_world.InStep)
        {
            ApplyPendingLoad();
        }
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is null)
        {
            return;
        }

        var name = _pending;
        _pending = null;
        _world.DestroySceneObjects();
        ActiveScene = name;
        _builders[name](_world);
        SceneLoaded?.Invoke(name);
    }
}
