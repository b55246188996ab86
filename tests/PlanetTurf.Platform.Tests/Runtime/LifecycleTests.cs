/*
 * Checks the order and timing of the callbacks a World makes on components, and what happens to
 * objects, scenes and routines when they are deactivated, destroyed or replaced. The constructor
 * makes a new world current before the test body runs, because the scene objects are created
 * without naming a world. Private components write each callback to a list, the test advances the
 * world, and the list is compared whole or by its tail. Tick is used where only the result of full
 * steps matters; Step and EndFrame are called apart where the state between them is the point.
 */
using System.Collections;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Runtime;

public sealed class LifecycleTests : IDisposable
{
    private readonly World _world = new();

    public LifecycleTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Logs each callback in call order, so one list comparison catches a missing, extra or
    /// misplaced call.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Runs inside Update, after the log entry, and lets a test create, destroy or load while
        /// the world is in the middle of a step.
        /// </summary>
        public Action<Recorder>? OnUpdate { get; set; }

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start() => Calls.Add("Start");

        protected override void Update()
        {
            Calls.Add("Update");
            OnUpdate?.Invoke(this);
        }

        protected override void LateUpdate() => Calls.Add("LateUpdate");

        protected override void OnDisable() => Calls.Add("OnDisable");

        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private class Ticker : Component
    {
        public List<string>? Log { get; set; }

        /// <summary>
        /// GetType gives the runtime type, so the inherited method logs "Update InheritedTicker"
        /// for the subclass and the two can be told apart in one shared log.
        /// </summary>
        protected override void Update() => Log?.Add("Update " + GetType().Name);

        protected override void LateUpdate() => Log?.Add("LateUpdate " + GetType().Name);
    }

    private sealed class InheritedTicker : Ticker
    {
    }

    /// <summary>
    /// Has Start but no Update, so a loop that visited just the components with an Update would
    /// miss its Start.
    /// </summary>
    private sealed class StartOnly : Component
    {
        public List<string>? Log { get; set; }

        protected override void Start() => Log?.Add("Start StartOnly");
    }

    [Fact]
    public void A_component_without_Update_still_starts_in_turn_and_an_inherited_Update_still_runs()
    {
        // the step skips components whose type has no Update of its own
        var log = new List<string>();
        var obj = new SceneObject("a");
        obj.AddComponent<InheritedTicker>().Log = log;
        obj.AddComponent<StartOnly>().Log = log;
        obj.AddComponent<Ticker>().Log = log;

        _world.Tick();
        _world.Tick();
        // Start falls between the two Updates, so it is called in the component's own turn and not
        // in a pass ahead of all Updates. The LateUpdate calls come after the last Update, and the
        // second step has no Start.
        Assert.Equal(
            [
                "Update InheritedTicker", "Start StartOnly", "Update Ticker", "LateUpdate InheritedTicker", "LateUpdate Ticker",
                "Update InheritedTicker", "Update Ticker", "LateUpdate InheritedTicker", "LateUpdate Ticker",
            ],
            log);
    }

    [Fact]
    public void Awake_and_OnEnable_run_at_once_Start_before_the_first_Update()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        _world.Tick();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void An_object_made_during_Update_starts_on_the_next_step()
    {
        Recorder? child = null;
        var parent = new SceneObject("p").AddComponent<Recorder>();
        // The ??= makes one child only. A plain assignment would replace it during the second Tick
        // with a newer object that has not started, and the last assertion would fail.
        parent.OnUpdate = _ => child ??= new SceneObject("c").AddComponent<Recorder>();

        _world.Tick();
        Assert.Equal(["Awake", "OnEnable"], child!.Calls);

        _world.Tick();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], child.Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_step_children_first_and_then_reads_as_gone()
    {
        var parent = new SceneObject("p");
        var pr = parent.AddComponent<Recorder>();
        var child = new SceneObject("c", parent.Transform);
        var cr = child.AddComponent<Recorder>();
        pr.OnUpdate = r =>
        {
            SceneObject.Destroy(parent);
            // The comparison with null reports whether the object has been destroyed, not whether
            // the variable holds a reference: the same variable compares equal to null after
            // EndFrame.
            Assert.False(parent == null, "still alive during the step");
        };

        // Step alone leaves the destruction pending, so the absence of OnDestroy can be checked
        // before EndFrame carries it out.
        _world.Step();
        Assert.DoesNotContain("OnDestroy", pr.Calls);
        _world.EndFrame();

        Assert.Equal(["OnDisable", "OnDestroy"], pr.Calls[^2..]);
        Assert.Equal(["OnDisable", "OnDestroy"], cr.Calls[^2..]);
        Assert.True(parent == null);
        Assert.True(cr == null);
        Assert.DoesNotContain(parent, _world.Objects);
    }

    [Fact]
    public void Deactivating_runs_OnDisable_stops_updates_and_reactivating_runs_OnEnable()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        _world.Tick();
        obj.SetActive(false);
        _world.Tick();
        obj.SetActive(true);
        _world.Tick();

        // The Tick made while inactive adds nothing between OnDisable and OnEnable, and
        // reactivation repeats neither Awake nor Start.
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate"],
            r.Calls);
    }

    [Fact]
    public void Components_added_to_an_inactive_object_wake_when_it_activates()
    {
        var obj = new SceneObject("a");
        // Deactivation has to come before AddComponent, since on an active object Awake and
        // OnEnable run during that call.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        obj.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
    }

    [Fact]
    public void A_scene_change_keeps_persistent_objects_and_destroys_the_rest_at_the_end_of_the_step()
    {
        var built = 0;
        _world.Scenes.Register("One", _ => new SceneObject("fromOne"));
        _world.Scenes.Register("Two", _ =>
        {
            built++;
            new SceneObject("fromTwo");
        });
        _world.Scenes.LoadScene("One");
        var keeper = new SceneObject("keeper");
        keeper.DontDestroyOnLoad();
        var transient = _world.Find("fromOne");

        var r = keeper.AddComponent<Recorder>();
        // The load is requested in the middle of a step, so the builder of "Two" must wait: built
        // is 0 after Step and 1 after EndFrame.
        r.OnUpdate = _ => _world.Scenes.LoadScene("Two");
        _world.Step();
        Assert.Equal(0, built);
        _world.EndFrame();

        Assert.Equal(1, built);
        Assert.Equal("Two", _world.Scenes.ActiveScene);
        Assert.True(transient == null);
        Assert.True(keeper != null);
        Assert.NotNull(_world.Find("fromTwo"));
    }

    private sealed class Looper : Component
    {
        public int Ticks { get; private set; }

        /// <summary>
        /// Counts before it yields, so Ticks equals the number of times the routine has been
        /// entered or resumed.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_are_not_restarted_by_reactivation()
    {
        var obj = new SceneObject("a");
        var l = obj.AddComponent<Looper>();
        var routine = l.StartRoutine(l.Loop());
        // StartRoutine runs the body up to its first yield at once, which gives 1 before any Tick;
        // three ticks then bring it to 4.
        Assert.Equal(1, l.Ticks);
        _world.Tick(3);
        Assert.Equal(4, l.Ticks);

        obj.SetActive(false);
        obj.SetActive(true);
        _world.Tick(3);
        Assert.Equal(4, l.Ticks);
        Assert.False(routine.IsRunning);

        // The new start takes Ticks from 4 to 5, and the step in which the object is destroyed
        // resumes the routine once more, to 6. The two later ticks add nothing.
        l.StartRoutine(l.Loop());
        SceneObject.Destroy(obj);
        _world.Tick(3);
        // the object lives to the end of the step it was destroyed in
        Assert.Equal(6, l.Ticks);
    }
}
