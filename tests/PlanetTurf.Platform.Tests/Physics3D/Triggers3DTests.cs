/*
 * Drives trigger enter and exit messages through a real world: the tests place overlapping
 * colliders, tick the world and compare what the receivers logged. `Character` builds the moving
 * side, with a rigidbody, a sphere of radius 0.5 and a log, while `Shape` builds a thin box that
 * has no body. Events reach the logs during `Tick`, so a test has to tick after a move or a
 * destroy before it looks. xUnit creates the class anew per test case, which gives every case its
 * own world, disposed afterwards.
 */
using System.Numerics;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Physics3D;

public sealed class Triggers3DTests : IDisposable
{
    private readonly World _world = new();

    public Triggers3DTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    private sealed class Log3D : Component, ITriggerReceiver3D, ITriggerExitReceiver3D
    {
        public List<string> Events { get; } = [];

        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    private sealed class EnterOnly : Component, ITriggerReceiver3D
    {
        public int Count { get; private set; }

        public void OnTriggerEnter(Collider other) => Count++;
    }

    /// <summary>
    /// The rigidbody matters here: two colliders without one do not report each other, so a
    /// character lacking it would hear nothing from the boxes.
    /// </summary>
    private (SphereCollider Volume, Log3D Log) Character(Vector3 position)
    {
        var obj = new SceneObject(_world, "Character");
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>();
        var volume = obj.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.5f;
        return (volume, obj.AddComponent<Log3D>());
    }

    private BoxCollider Shape(string name, Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject(_world, name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 0.2f, 0.2f);
        return box;
    }

    [Fact]
    public void A_moving_volume_enters_once_and_exits_a_turned_trail_box()
    {
        // A thin box turned 45 degrees about y (long axis along x = -z): the volume walks across it
        // along x = z, starting inside the box's wide bounds but clear of the box itself.
        var shape = Shape("Shape", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        var (volume, log) = Character(new Vector3(0.8f, 0, 0.8f));
        var timeline = new List<string>();

        // The box is 0.1 thick on either side of its centre line. At (0.8, 0.8) the sphere's
        // centre is 1.13 from that line, a gap of 1.03 against a radius of 0.5, so no touch; at
        // (0.3, 0.3) the gap is 0.32 and it enters.
        foreach (var p in new[] { new Vector3(0.8f, 0, 0.8f), new Vector3(0.3f, 0, 0.3f), new Vector3(0, 0, 0), new Vector3(-0.3f, 0, -0.3f), new Vector3(0, 2, 0) })
        {
            volume.Transform.Position = p;
            _world.Tick();
            // One entry per tick, cleared after reading, so an empty string means that the tick
            // brought no event and a repeated enter would show up.
            timeline.Add(string.Join(",", log.Events));
            log.Events.Clear();
        }

        Assert.Equal(["", "enter Shape", "", "", "exit Shape"], timeline);
        Assert.NotNull(shape);
    }

    [Fact]
    public void Receivers_that_only_want_enters_get_them_and_both_sides_hear()
    {
        var bonus = new SceneObject(_world, "FeverBonus") { Tag = "FeverBonus" };
        var ball = bonus.AddComponent<SphereCollider>();
        ball.IsTrigger = true;
        var heard = bonus.AddComponent<EnterOnly>();
        var (_, log) = Character(new Vector3(0.9f, 0, 0));

        // Several ticks while the overlap lasts: a single enter on both sides shows that staying
        // in touch does not repeat it.
        _world.Tick(3);

        Assert.Equal(["enter FeverBonus"], log.Events);
        Assert.Equal(1, heard.Count);
        Assert.NotNull(ball);
    }

    [Fact]
    public void Destroying_a_touched_box_delivers_exit_and_static_pairs_never_touch()
    {
        var shape = Shape("Shape", Vector3.Zero, Quaternion.Identity);
        var other = Shape("Other", Vector3.Zero, Quaternion.Identity);
        var otherLog = other.SceneObject.AddComponent<Log3D>();
        var (_, log) = Character(Vector3.Zero);
        _world.Tick();

        SceneObject.Destroy(shape.SceneObject);
        _world.Tick(2);

        // `Shape` and `Other` overlap completely, yet `Other` hears just the character, since
        // neither box has a body. The exit still carries the destroyed object's name.
        Assert.Equal(["enter Shape", "enter Other", "exit Shape"], log.Events);
        Assert.Equal(["enter Character"], otherLog.Events);
    }

    [Fact]
    public void Colliders_of_one_body_never_touch_each_other()
    {
        var (volume, log) = Character(Vector3.Zero);
        var child = new SceneObject(_world, "Child", volume.Transform);
        var childBox = child.AddComponent<BoxCollider>();
        childBox.IsTrigger = true;
        _world.Tick(2);

        Assert.Empty(log.Events);
        // The child has no rigidbody of its own and resolves to its parent's; this check ties the
        // silence above to the shared body rather than to a missed overlap.
        Assert.Same(volume.AttachedRigidbody, childBox.AttachedRigidbody);
    }
}
