/*
 * Checks when trigger enter and exit events are delivered as colliders move, change shape, are
 * switched off or are destroyed. Each test builds its shapes with Shapes2D, attaches a
 * TriggerLog2D to the side whose events matter, and then alternates a change with World.Tick.
 * Nothing is expected in a log until a tick has run, so the assertions always follow one. Logs
 * accumulate over a test unless it clears them, which is why later assertions repeat the earlier
 * events.
 */
using System.Numerics;
using PlanetTurf.Platform.Physics2D;
using PlanetTurf.Platform.Runtime;
using static PlanetTurf.Platform.Physics2D.Physics2D;

namespace PlanetTurf.Platform.Tests.Physics2D;

public sealed class Triggers2DTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no collider or contact carries
    /// over from one test to the next.
    /// </summary>
    private readonly World _world = new();

    /// <summary>
    /// OverlapPoint is static and takes no world, so this one has to be current before a test
    /// queries it.
    /// </summary>
    public Triggers2DTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    private static void MoveTo(Component c, float x, float y) => c.Transform.Position = new Vector3(x, y, 0);

    [Fact]
    public void A_box_walking_across_a_concave_polygon_enters_and_exits_each_arm()
    {
        var zone = Shapes2D.Polygon(_world, "Zone", Shapes2D.U);
        var zoneLog = zone.SceneObject.AddComponent<TriggerLog2D>();
        var body = Shapes2D.MovingBox(_world, "Body", new Vector2(-2, 4), new Vector2(0.5f, 0.5f));
        var log = body.SceneObject.AddComponent<TriggerLog2D>();
        var timeline = new List<string>();

        // Left to right at y = 4: outside, left arm, the notch, right arm, outside.
        foreach (var x in new[] { -2f, -1f, 1f, 1.8f, 3f, 4.5f, 5.9f, 7f, 8f })
        {
            // The box is 0.5 wide. At x = 1.8 it reaches from 1.55 to 2.05 and still overlaps the
            // left arm, so nothing is reported; at x = 3 it spans 2.75 to 3.25, clear of both
            // arms, though still inside the polygon's bounding box.
            MoveTo(body, x, 4);
            _world.Tick();
            timeline.Add($"{x}:{string.Join(",", log.Events)}");
            // Clearing after each tick ties every timeline entry to a single step. The zone's log
            // is left alone and so holds the whole walk.
            log.Events.Clear();
        }

        Assert.Equal(["-2:", "-1:", "1:enter Zone", "1.8:", "3:exit Zone", "4.5:enter Zone", "5.9:", "7:exit Zone", "8:"], timeline);
        Assert.Equal(["enter Body", "exit Body", "enter Body", "exit Body"], zoneLog.Events);
    }

    [Fact]
    public void Replacing_the_path_while_overlapping_exits_only_when_the_contact_ends()
    {
        var zone = Shapes2D.Polygon(_world, "Zone", Shapes2D.Square(0, 0, 4));
        var body = Shapes2D.MovingBox(_world, "Body", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        var log = body.SceneObject.AddComponent<TriggerLog2D>();
        _world.Tick();

        // The new square covers 0.5 to 3.5 and the box 0.75 to 1.25, so the contact survives the
        // new path: neither an exit nor a second enter may appear.
        zone.SetPath(Shapes2D.Square(0.5f, 0.5f, 3));
        _world.Tick();
        Assert.Equal(["enter Zone"], log.Events);

        zone.SetPath(Shapes2D.Square(10, 10, 3));
        _world.Tick();
        Assert.Equal(["enter Zone", "exit Zone"], log.Events);

        // The base of the U covers y 0 to 2, so the box at (1, 1) is overlapped again without
        // having moved.
        zone.SetPath(Shapes2D.U);
        _world.Tick();
        Assert.Equal(["enter Zone", "exit Zone", "enter Zone"], log.Events);
    }

    [Fact]
    public void Destroying_either_side_while_overlapping_delivers_the_exit_to_the_other()
    {
        var zone = Shapes2D.Polygon(_world, "Zone", Shapes2D.Square(0, 0, 4));
        var body = Shapes2D.MovingBox(_world, "Body", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        var log = body.SceneObject.AddComponent<TriggerLog2D>();
        _world.Tick();

        SceneObject.Destroy(zone.SceneObject);
        // The exit is checked only after two ticks, so the test does not pin down which of them
        // delivers it.
        _world.Tick();
        _world.Tick();

        Assert.Equal(["enter Zone", "exit Zone"], log.Events);
        // The exit event alone would not show that the pair was forgotten; the count proves that
        // no contact with the destroyed zone is kept.
        Assert.Equal(0, _world.Service<PhysicsWorld2D>().ContactCount);

        var other = Shapes2D.Polygon(_world, "Other", Shapes2D.Square(0, 0, 4));
        var otherLog = other.SceneObject.AddComponent<TriggerLog2D>();
        _world.Tick();
        // The roles are swapped here: the moving side goes away and the standing zone has to hear
        // the exit.
        SceneObject.Destroy(body.SceneObject);
        _world.Tick(2);

        Assert.Equal(["enter Body", "exit Body"], otherLog.Events);
    }

    /// <summary>
    /// Each string selects a branch of the switch in the test below. The last one runs through
    /// default, so a new way of ending a contact needs its own case there.
    /// </summary>
    public static TheoryData<string> Ends => ["disable collider", "deactivate zone", "deactivate body", "remove trigger flag"];

    [Theory]
    [MemberData(nameof(Ends))]
    public void Ending_a_contact_by_switching_something_off_delivers_exit_once(string how)
    {
        var zone = Shapes2D.Polygon(_world, "Zone", Shapes2D.Square(0, 0, 4));
        var body = Shapes2D.MovingBox(_world, "Body", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        var zoneLog = zone.SceneObject.AddComponent<TriggerLog2D>();
        _world.Tick();

        switch (how)
        {
            case "disable collider":
                zone.Enabled = false;
                break;
            case "deactivate zone":
                zone.SceneObject.SetActive(false);
                break;
            case "deactivate body":
                body.SceneObject.SetActive(false);
                break;
            default:
                // The body is not a trigger either, so clearing this flag leaves two solid
                // colliders, a pair that has no trigger contact.
                zone.IsTrigger = false;
                break;
        }

        // One tick would be enough to see the exit; the further ones would expose an exit that is
        // delivered again.
        _world.Tick(3);

        // A deactivated object hears nothing, so only the side that stays active is told.
        var expected = how == "deactivate zone" ? new[] { "enter Body" } : ["enter Body", "exit Body"];
        Assert.Equal(expected, zoneLog.Events);
    }

    [Fact]
    public void A_contact_switched_off_and_on_within_a_step_exits_then_enters_again()
    {
        var zone = Shapes2D.Polygon(_world, "Zone", Shapes2D.Square(0, 0, 4));
        var body = Shapes2D.MovingBox(_world, "Body", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        var log = body.SceneObject.AddComponent<TriggerLog2D>();
        _world.Tick();

        // Both switches happen between two ticks, so the collider looks unchanged when the step
        // runs. The expected exit and enter show that the brief disabling still ends the old
        // contact.
        zone.Enabled = false;
        zone.Enabled = true;
        _world.Tick();

        Assert.Equal(["enter Zone", "exit Zone", "enter Zone"], log.Events);
    }

    [Fact]
    public void Colliders_that_both_stand_still_never_touch()
    {
        // The squares overlap from 1 to 4 and both are triggers, but neither object has a
        // Rigidbody2D, and that alone keeps them from making a contact.
        var a = Shapes2D.Polygon(_world, "A", Shapes2D.Square(0, 0, 4));
        var b = Shapes2D.Polygon(_world, "B", Shapes2D.Square(1, 1, 4));
        var log = a.SceneObject.AddComponent<TriggerLog2D>();
        _world.Tick(2);

        Assert.Empty(log.Events);
        Assert.Equal(0, _world.Service<PhysicsWorld2D>().ContactCount);
        Assert.NotNull(b);
    }

    [Fact]
    public void Two_solid_colliders_make_no_trigger_contact()
    {
        Shapes2D.Polygon(_world, "Solid", Shapes2D.Square(0, 0, 4), trigger: false);
        var body = Shapes2D.MovingBox(_world, "Body", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        var log = body.SceneObject.AddComponent<TriggerLog2D>();
        _world.Tick();
        Assert.Empty(log.Events);

        // One trigger in the pair is enough, and setting the flag during an overlap brings the
        // enter at the next tick without any movement.
        body.IsTrigger = true;
        _world.Tick();
        Assert.Equal(["enter Solid"], log.Events);
    }

    [Fact]
    public void A_box_wholly_inside_a_big_ring_touches_it_and_an_edge_is_met_by_crossing()
    {
        // The outline stays about 24 or more from the centre, so the box touches none of its edges
        // and can only be found through the polygon's interior.
        var ring = Shapes2D.Polygon(_world, "Ring", Shapes2D.Ring(new Vector2(50, 50), 40, 2000, 1));
        var trailObj = new SceneObject(_world, "Trail");
        var trail = trailObj.AddComponent<EdgeCollider2D>();
        trail.IsTrigger = true;
        trail.SetPoints([new Vector2(52, 40), new Vector2(52, 60)]);
        var body = Shapes2D.MovingBox(_world, "Body", new Vector2(50, 50), new Vector2(1, 1));
        var log = body.SceneObject.AddComponent<TriggerLog2D>();
        _world.Tick();
        Assert.Equal(["enter Ring"], log.Events);

        // The box is 1 wide, so its right side moves from 50.5 to 52.1 and crosses the trail at x
        // = 52.
        MoveTo(body, 51.6f, 50);
        _world.Tick();
        Assert.Equal(["enter Ring", "enter Trail"], log.Events);
        // The point is also the centre of the moved box, yet the ring, which was created first, is
        // the expected answer.
        Assert.Same(ring, OverlapPoint(new Vector2(51.6f, 50)));
    }

    [Fact]
    public void Events_of_one_step_come_exits_first_then_in_creation_order()
    {
        var a = Shapes2D.Polygon(_world, "A", Shapes2D.Square(0, 0, 2));
        var b = Shapes2D.Polygon(_world, "B", Shapes2D.Square(2.5f, 0, 2));
        // C lies exactly on B, so position cannot decide which of the two is entered first; only
        // creation order is left.
        var c = Shapes2D.Polygon(_world, "C", Shapes2D.Square(2.5f, 0, 2));
        var body = Shapes2D.MovingBox(_world, "Body", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        var log = body.SceneObject.AddComponent<TriggerLog2D>();
        _world.Tick();

        MoveTo(body, 3.5f, 1);
        _world.Tick();

        Assert.Equal(["enter A", "exit A", "enter B", "enter C"], log.Events);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotNull(c);
    }

    [Fact]
    public void A_callback_may_destroy_and_replace_colliders_without_breaking_the_step()
    {
        var zone = Shapes2D.Polygon(_world, "Zone", Shapes2D.Square(0, 0, 4));
        var body = Shapes2D.MovingBox(_world, "Body", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        var log = body.SceneObject.AddComponent<TriggerLog2D>();
        var replacer = body.SceneObject.AddComponent<ReplaceOnEnter>();
        // The first tick enters Zone, and the callback destroys it and creates Replacement in the
        // middle of delivery. By the end of the second tick the log must hold the exit from Zone
        // before the enter of its successor.
        _world.Tick();
        _world.Tick();

        Assert.Equal(["enter Zone", "exit Zone", "enter Replacement"], log.Events);
        Assert.True(zone.IsDestroyed);
        Assert.NotNull(replacer);
    }

    /// <summary>Mimics a capture: on entering "Zone", destroys it and puts a bigger one in its place.</summary>
    private sealed class ReplaceOnEnter : Component, ITriggerReceiver2D
    {
        public void OnTriggerEnter2D(Collider2D other)
        {
            // The name check stops the chain: entering Replacement also calls this method, and
            // without the check each replacement would be replaced in turn.
            if (other.SceneObject.Name == "Zone")
            {
                SceneObject.Destroy(other.SceneObject);
                Shapes2D.Polygon(World, "Replacement", Shapes2D.Square(-1, -1, 6));
            }
        }

        public void OnTriggerExit2D(Collider2D other)
        {
        }
    }
}
