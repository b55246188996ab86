/*
 * Ties a Transform and a list of components to a World and keeps their active state in step with
 * the hierarchy. AddComponent, SetActive and re-parenting lead to the components' Awake, OnEnable
 * and OnDisable calls, with RefreshHierarchyActive carrying changes down the tree. Destroy only
 * queues; the world calls DestroyNow when it flushes the queue, and until then the object still
 * counts as alive.
 */
namespace PlanetTurf.Platform.Runtime;

/// <summary>An object of the scene: a name, an active flag, a layer, a tag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and those of the ancestors; RefreshHierarchyActive keeps it
    /// current.
    /// </summary>
    private bool _activeInHierarchy = true;

    /// <summary>
    /// Needs a current world on this thread; World.Current throws otherwise.
    /// </summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(World.Current, name, parent)
    {
    }

    public SceneObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.Register(this);
        // Parenting before components are added means that under an inactive parent their Awake
        // waits until the branch becomes active.
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
    }

    public World World { get; }

    /// <summary>Creation order across the world, stable for deterministic iteration.</summary>
    public long Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public bool PendingDestroy { get; internal set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool Persistent { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void DontDestroyOnLoad()
    {
        var root = Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        // A scene change tests Persistent on root objects only, so the mark has to go on the root
        // and keeps the whole tree.
        root.SceneObject.Persistent = true;
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException("The component already belongs to an object");
        }

        // Attached and registered before Awake, so Awake can already use SceneObject, Transform
        // and World.
        component.Attach(this);
        _components.Add(component);
        World.RegisterComponent(component);
        if (ActiveInHierarchy)
        {
            component.RunAwake();
            // Read after Awake, which may have switched the component off.
            if (component.Enabled)
            {
                component.RunEnable();
            }
        }

        return component;
    }

    /// <summary>
    /// Returns the first match in the order of adding; T may also be an interface.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must check
        // the result.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        // Depth first: a whole branch is searched before the next sibling.
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The search starts at this object itself and ignores active state.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to results without clearing it, own components before those of the children.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshHierarchyActive();
    }

    /// <summary>Marks the object for removal at the end of the step.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (IsAlive(obj) && !obj!.PendingDestroy)
        {
            // The mark keeps a second Destroy call in the same frame from queueing the object
            // twice.
            obj.PendingDestroy = true;
            obj.World.QueueDestroy(obj);
        }
    }

    public static void Destroy(Component? component)
    {
        if (IsAlive(component) && !component!.PendingDestroy)
        {
            component.PendingDestroy = true;
            component.SceneObject.World.QueueDestroy(component);
        }
    }

    internal void OnParentChanged() => RefreshHierarchyActive();

    private void RefreshHierarchyActive()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive;
        // Descendants depend on this value and their own flags, so an unchanged value ends the
        // walk. Under an inactive parent, for example, SetActive(true) changes only _activeSelf.
        if (now == _activeInHierarchy)
        {
            return;
        }

        // Set before the callbacks, so a component added inside one sees the new state and is
        // woken by AddComponent itself. The loop walks a copy because callbacks may change the
        // list.
        _activeInHierarchy = now;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (now)
            {
                c.RunAwake();
                if (c.Enabled)
                {
                    c.RunEnable();
                }
            }
            else
            {
                // Deactivation ends routines for good; switching the object back on does not
                // resume them.
                c.StopAllRoutines();
                c.RunDisable();
            }
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.RefreshHierarchyActive();
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children go first, so their OnDestroy runs while the parent is still alive. Both loops
        // need copies, since each child and component removes itself from the list.
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.DestroyNow();
        }

        foreach (var c in _components.ToArray())
        {
            c.DestroyNow();
        }

        // Must follow the component loop: detaching refreshes the active state, and an object
        // under an inactive parent would count as active once it is a root, waking its components
        // during destruction.
        Transform.SetParent(null, false);
        IsDestroyed = true;
        _activeInHierarchy = false;
        World.ObjectDestroyed();
    }

    public override string ToString() => Name;
}
