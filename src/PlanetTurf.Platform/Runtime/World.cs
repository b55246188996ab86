using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.Tweens;

namespace PlanetTurf.Platform.Runtime;

/// <summary>
/// One running game: its objects and components, clock, routines, tweens, scenes and services.
/// A step runs input, Update, routines, tweens, systems (physics), LateUpdate, end-of-frame work.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? t_current;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<IWorldSystem> _systems = [];
    private readonly List<IEndOfFrameSystem> _endOfFrame = [];
    private readonly List<IPreUpdateSystem> _preUpdate = [];
    private readonly Dictionary<Type, object> _services = [];
    private object?[] _locals = [];
    private long _nextId;
    private bool _inStep;

    // destroyed objects leave _objects in one pass, not one linear search each
    private bool _objectsDestroyed;

    public World(GameClock? clock = null)
    {
        Clock = clock ?? new GameClock();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        t_current ??= this;
    }

    /// <summary>The world of this thread: the one made current last (tests may run worlds side by side).</summary>
    public static World Current => t_current ?? throw new InvalidOperationException("No world is current on this thread");

    public static bool HasCurrent => t_current is not null;

    /// <summary>The current world, or none: for statics that answer "nothing" outside a world.</summary>
    public static World? CurrentOrNull => t_current;

    public GameClock Clock { get; }

    public RoutineScheduler Routines { get; }

    public TweenManager Tweens { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    /// <summary>The match generator: anything that changes the outcome draws from it.</summary>
    public GameRandom Random { get; } = new(0);

    /// <summary>For effects only, so cosmetic draws never shift the match.</summary>
    public GameRandom CosmeticRandom { get; } = new(7919);

    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            DropDestroyedObjects();
            return _objects;
        }
    }

    public int ComponentCount => _components.Count;

    public void MakeCurrent() => t_current = this;

    /// <summary>A per-world service, created on first use; a service that is an <see cref="IWorldSystem"/> joins the step.</summary>
    public T Service<T>()
        where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var created = new T();
        _services[typeof(T)] = created;
        if (created is IWorldSystem system)
        {
            _systems.Add(system);
            _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }

        if (created is IPreUpdateSystem early)
        {
            _preUpdate.Add(early);
        }

        return created;
    }

    public bool TryGetService<T>(out T service)
        where T : class
    {
        var found = _services.TryGetValue(typeof(T), out var s);
        service = found ? (T)s! : null!;
        return found;
    }

    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    /// <summary>
    /// This world's slot for <typeparamref name="T"/>: what a process-wide static (a manager's Instance)
    /// holds per world, so two worlds in one process never see each other's objects. None until set.
    /// </summary>
    public T? Local<T>()
        where T : class
    {
        var index = LocalSlot<T>.Index;
        return index < _locals.Length ? (T?)_locals[index] : null;
    }

    public void SetLocal<T>(T? value)
        where T : class
    {
        var index = LocalSlot<T>.Index;
        if (index >= _locals.Length)
        {
            if (value is null)
            {
                return;
            }

            Array.Resize(ref _locals, Math.Max(index + 1, _locals.Length * 2));
        }

        _locals[index] = value;
    }

    /// <summary>Empties the slot only when <paramref name="owner"/> still holds it (a later copy may have taken it).</summary>
    public void ClearLocal<T>(T owner)
        where T : class
    {
        if (ReferenceEquals(Local<T>(), owner))
        {
            SetLocal<T>(null);
        }
    }

    /// <summary>Adds a system to the step that no one looks up as a service.</summary>
    public void SetSystem(IWorldSystem system)
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Adds work that runs last in every <see cref="EndFrame"/>, after a requested scene change.</summary>
    public void AddEndOfFrame(IEndOfFrameSystem system)
    {
        if (!_endOfFrame.Contains(system))
        {
            _endOfFrame.Add(system);
        }
    }

    /// <summary>Runs one fixed step.</summary>
    public void Step()
    {
        MakeCurrent();
        _inStep = true;
        Clock.Advance();
        Input.BeginStep();
        for (var i = 0; i < _preUpdate.Count; i++)
        {
            _preUpdate[i].BeforeUpdate(this);
        }

        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && !c.HasUpdate)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (!c.Started)
            {
                c.RunStart();
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
            }

            c.RunUpdate();
        }

        Routines.ResumeAfterUpdate();
        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Step(this);
        }

        count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.HasLateUpdate && c.Started && c.IsActiveAndEnabled)
            {
                c.RunLateUpdate();
            }
        }

        _inStep = false;
    }

    /// <summary>End-of-frame work: routines waiting for it, destruction, then a requested scene change.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        Routines.ResumeEndOfFrame();
        FlushDestroyed();
        Scenes.ApplyPendingLoad();
        for (var i = 0; i < _endOfFrame.Count; i++)
        {
            _endOfFrame[i].EndOfFrame(this);
        }
    }

    /// <summary>Step and end the frame: what a headless host does per step.</summary>
    public void Tick()
    {
        Step();
        EndFrame();
    }

    public void Tick(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Tick();
        }
    }

    public bool InStep => _inStep;

    /// <summary>Asked by the game (a quit button, the back key on the first screen): the host stops after this frame.</summary>
    public bool QuitRequested { get; set; }

    internal long Register(SceneObject obj)
    {
        _objects.Add(obj);
        return _nextId++;
    }

    internal void ObjectDestroyed() => _objectsDestroyed = true;

    private void DropDestroyedObjects()
    {
        if (_objectsDestroyed)
        {
            _objectsDestroyed = false;
            _objects.RemoveAll(static o => o.IsDestroyed);
        }
    }

    internal void RegisterComponent(Component c) => _components.Add(c);

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    internal void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        // Destruction callbacks may destroy more: drain until quiet.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                switch (o)
                {
                    case SceneObject so:
                        so.DestroyNow();
                        break;
                    case Component c:
                        c.DestroyNow();
                        break;
                }
            }
        }

        _components.RemoveAll(static c => c.IsDestroyed);
        DropDestroyedObjects();
    }

    /// <summary>Destroys every non-persistent root object now (scene change).</summary>
    internal void DestroySceneObjects()
    {
        DropDestroyedObjects();
        foreach (var obj in _objects.ToArray())
        {
            if (!obj.IsDestroyed && obj.Transform.Parent is null && !obj.Persistent)
            {
                Destroy(obj);
            }
        }

        FlushDestroyed();
    }

    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);

    public SceneObject? Find(string name)
    {
        DropDestroyedObjects();
        foreach (var o in _objects)
        {
            if (o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsActiveAndEnabled)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Ends the world: every object is destroyed (so singletons let go of it), then services stop.</summary>
    public void Dispose()
    {
        var previous = t_current;
        MakeCurrent();
        DropDestroyedObjects();
        foreach (var obj in _objects.ToArray())
        {
            if (!obj.IsDestroyed && obj.Transform.Parent is null)
            {
                obj.DestroyNow();
            }
        }

        _destroyQueue.Clear();
        _components.Clear();
        foreach (var s in _services.Values)
        {
            if (s is IDisposable d)
            {
                d.Dispose();
            }
        }

        _services.Clear();
        _endOfFrame.Clear();
        _preUpdate.Clear();
        Array.Clear(_locals);
        t_current = previous == this ? null : previous;
    }
}
