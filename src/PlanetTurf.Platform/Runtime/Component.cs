/*
 * Runs the life cycle of a behaviour and passes calls from its SceneObject and World on to the
 * overridable hooks. The owner attaches it and drives RunAwake, RunEnable and RunDisable;
 * World.Step calls RunStart before the first RunUpdate and then keeps updating it. The flags
 * _awoken and _enableCalled keep Awake single and OnEnable paired with OnDisable. Routines are
 * listed here so they can be stopped with the component, but the world's RoutineScheduler advances
 * them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace PlanetTurf.Platform.Runtime;

/// <summary>
/// Behaviour attached to a scene object. Awake and OnEnable run when it is added to an active object,
/// Start just before its first Update, OnDisable and OnDestroy when it goes.
/// </summary>
public abstract class Component : EngineObject
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> s_stepHooks = new();

    private bool _enabled = true;
    private bool _awoken;
    private bool _enableCalled;
    private List<Routine>? _routines;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    /// <summary>
    /// Reflection results are cached per concrete type, so later instances only pay for a lookup.
    /// </summary>
    protected Component()
    {
        (HasUpdate, HasLateUpdate) = s_stepHooks.GetOrAdd(GetType(), static t => (Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate))));
    }

    internal bool Started { get; set; }

    /// <summary>Whether the type has an Update of its own: most components (renderers, colliders) have none, and the step skips them.</summary>
    internal bool HasUpdate { get; }

    internal bool HasLateUpdate { get; }

    internal bool PendingDestroy { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            // Without a live, active owner only the flag changes; AddComponent or the owner's next
            // activation reads it and calls RunEnable then.
            if (SceneObject is null || !SceneObject.ActiveInHierarchy || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    internal void RunUpdate() => Update();

    /// <summary>
    /// GetMethod finds the most derived parameterless method, so a DeclaringType of Component means
    /// the empty base version is still in place. A null or ambiguous result counts as overridden:
    /// calling an empty hook costs little, skipping a real one would lose behaviour.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        try
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return method is null || method.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }

    internal void RunLateUpdate() => LateUpdate();

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Starts a routine owned by this component; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        // The caller still gets a routine, but an already stopped one whose body has not run at
        // all.
        if (IsDestroyed || SceneObject is null || !SceneObject.ActiveInHierarchy)
        {
            routine.Stop();
            return routine;
        }

        _routines ??= [];
        // Listed before it starts, because the body runs at once and may call StopAllRoutines,
        // which has to find it.
        _routines.Add(routine);
        World.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null)
        {
            return;
        }

        routine.Stop();
        _routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        // Stop leaves this list alone, so it can be enumerated here; the scheduler drops stopped
        // routines in its next sweep.
        foreach (var r in _routines)
        {
            r.Stop();
        }

        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void RunAwake()
    {
        if (_awoken)
        {
            return;
        }

        _awoken = true;
        Awake();
    }

    internal void RunEnable()
    {
        // If Awake sets Enabled to false and back to true, the setter has already run OnEnable;
        // this guard stops AddComponent from running it again.
        if (_enableCalled || IsDestroyed)
        {
            return;
        }

        _enableCalled = true;
        OnEnable();
    }

    internal void RunDisable()
    {
        if (!_enableCalled)
        {
            return;
        }

        _enableCalled = false;
        OnDisable();
    }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // IsDestroyed is set only after the callbacks, so OnDisable and OnDestroy still see a
        // component that compares as alive. OnDestroy is skipped if Awake never ran.
        StopAllRoutines();
        RunDisable();
        if (_awoken)
        {
            OnDestroy();
        }

        IsDestroyed = true;
        SceneObject.RemoveComponent(this);
    }

    public override string ToString() => $"{SceneObject?.Name}({GetType().Name})";
}
