/*
 * Checks the direction a SteeringContext decides on from seek behaviours on the same object. The
 * constructor builds one agent with two of them, one for interest and one for danger, and the
 * tests add markers or points to their lists. A Tick then makes the context update
 * decidedDirection, which is compared by angle or by the sign and size of one coordinate. The
 * agent stays at the origin, except in the tangent test, so a marker's position is also its offset
 * from the agent.
 */
using System.Numerics;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Steering;

namespace PlanetTurf.Platform.Tests.Steering;

public sealed class SteeringContextTests : IDisposable
{
    private readonly World _world = new();
    private readonly SceneObject _agent;
    private readonly SteeringContext _context;
    private readonly SeekBehaviour _interest;
    private readonly SeekBehaviour _danger;

    public SteeringContextTests()
    {
        _world.MakeCurrent();
        _agent = new SceneObject("Bot");
        _context = _agent.AddComponent<SteeringContext>();
        // With 1 the decision settles in a single Tick, which most tests here rely on; the
        // smoothing test lowers it.
        _context.Smoothing = 1f;
        _interest = _agent.AddComponent<SeekBehaviour>();
        _interest.Label = "Seek Interest";
        _danger = _agent.AddComponent<SeekBehaviour>();
        _danger.Label = "Seek Danger";
        _danger.Role = SteeringRole.Danger;
    }

    public void Dispose() => _world.Dispose();

    private SceneObject Marker(float x, float y, float z = 0f)
    {
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(x, y, z);
        return marker;
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives NaN,
    /// hence the clamp. A zero vector still ends as NaN, which fails both the "less than" and the
    /// "greater than" assertions.
    /// </summary>
    private static float AngleDegrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, 0f)]
    [InlineData(-7f, -7f)]
    [InlineData(3f, -20f)]
    public void Heads_for_the_interest_marker(float x, float y)
    {
        _interest.Objects.Add(Marker(x, y));

        _world.Tick();

        Assert.True(AngleDegrees(new Vector3(x, y, 0f), _context.decidedDirection) < 3f, $"{_context.decidedDirection}");
        // The markers lie at different distances, yet the result must have length 1: distance does
        // not scale the direction.
        Assert.Equal(1f, _context.decidedDirection.Length(), 4);
        Assert.Equal(0f, _context.decidedDirection.Z, 5);
    }

    [Fact]
    public void Avoids_a_danger_on_the_way_while_still_making_progress()
    {
        _interest.Objects.Add(Marker(0f, 10f));
        // Lies exactly on the line to the target, so heading straight for the target (0 degrees)
        // fails, and so does turning back (negative Y).
        var danger = Marker(0f, 2f);
        _danger.Objects.Add(danger);

        _world.Tick();

        var decided = _context.decidedDirection;
        Assert.True(AngleDegrees(Vector3.UnitY, decided) > 30f, $"went straight at the danger: {decided}");
        Assert.True(decided.Y > 0.3f, $"no progress toward the target: {decided}");

        // The marker stays in the behaviour's list; being inactive is enough for it to be ignored
        // on the next Tick.
        danger.SetActive(false);
        _world.Tick();
        Assert.True(AngleDegrees(Vector3.UnitY, _context.decidedDirection) < 3f);
    }

    [Theory]
    [InlineData(-0.4f, 1f)]
    [InlineData(0.4f, -1f)]
    public void Danger_straight_ahead_is_passed_on_its_freer_side(float dangerX, float expectedSide)
    {
        _interest.Objects.Add(Marker(0f, 10f));
        _danger.Objects.Add(Marker(dangerX, 2f));

        _world.Tick();

        // A danger slightly left (-0.4) must give a positive X and one slightly right a negative
        // X. Going straight on gives a sign of 0 and fails too.
        Assert.Equal(expectedSide, MathF.Sign(_context.decidedDirection.X));
    }

    [Fact]
    public void A_danger_beyond_its_radius_or_behind_changes_nothing()
    {
        _interest.Objects.Add(Marker(0f, 10f));
        // The first danger is near but opposite to the target; the second is almost on the way but
        // about 6 units off, outside the default radius.
        _danger.Objects.Add(Marker(0f, -1.5f));
        _danger.Objects.Add(Marker(0.2f, 6f));

        _world.Tick();

        Assert.True(AngleDegrees(Vector3.UnitY, _context.decidedDirection) < 3f, $"{_context.decidedDirection}");
    }

    [Fact]
    public void Shared_environment_dangers_reach_the_agent_through_its_filter_within_range()
    {
        var perceiver = new SceneObject("SteeringManager").AddComponent<SteeringPerceiver>();
        var filter = _agent.AddComponent<SteeringFilter>();
        filter.Perceiver = perceiver;
        _danger.EnvironmentLabels.Add("Danger");
        _interest.Objects.Add(Marker(0f, 10f));
        // The agent's danger behaviour does not hold this marker itself. It gets there through the
        // label "Danger", which names the perceiver's environment, and the filter that links agent
        // and perceiver.
        perceiver.GetEnvironment("Danger").Objects.Add(Marker(-0.3f, 2f));

        _world.Tick();
        Assert.True(_context.decidedDirection.X > 0.3f, $"{_context.decidedDirection}");

        // The marker is about 2.02 units away, so a range of 1 drops it. The interest marker at 10
        // units still counts, because it is in the behaviour's own list and does not come through
        // the filter.
        filter.Range = 1f;
        _world.Tick();
        Assert.True(AngleDegrees(Vector3.UnitY, _context.decidedDirection) < 3f);
    }

    [Fact]
    public void Surrounded_by_danger_the_agent_takes_the_least_dangerous_way()
    {
        _interest.Objects.Add(Marker(0f, 10f));
        _danger.Objects.Add(Marker(0f, 1f));
        _danger.Objects.Add(Marker(1f, 0f));
        _danger.Objects.Add(Marker(0f, -1f));
        // Left is the least dangerous side because this marker is 3 units away and the other three
        // are 1. The target straight ahead must not win over that.
        _danger.Objects.Add(Marker(-3f, 0f));

        _world.Tick();

        Assert.True(_context.decidedDirection.X < -0.5f, $"{_context.decidedDirection}");
    }

    [Fact]
    public void Tangent_agents_steer_in_the_plane_across_their_up_axis()
    {
        _context.Axes = SteeringAxes.Tangent;
        _agent.Transform.Position = new Vector3(0f, 5f, 0f);
        // The offset from the agent is (10, 4, 0), about 22 degrees above the X axis. Only with
        // the part along the up axis removed does the direction come within 3 degrees of X.
        _interest.Positions.Add(new Vector3(10f, 9f, 0f));

        _world.Tick();

        Assert.True(AngleDegrees(Vector3.UnitX, _context.decidedDirection) < 3f, $"{_context.decidedDirection}");
    }

    [Fact]
    public void Smoothing_turns_toward_a_new_target_over_several_steps()
    {
        _context.Smoothing = 0.3f;
        var target = Marker(10f, 0f);
        _interest.Objects.Add(target);
        _world.Tick();

        target.Transform.Position = new Vector3(0f, 10f, 0f);
        _world.Tick();
        var afterOne = AngleDegrees(Vector3.UnitY, _context.decidedDirection);
        _world.Tick(30);
        var afterMany = AngleDegrees(Vector3.UnitY, _context.decidedDirection);

        // The target jumps by 90 degrees. One step must turn part of the way, so neither close to
        // 0 (a snap) nor still at 90 (no turn).
        Assert.InRange(afterOne, 20f, 85f);
        Assert.True(afterMany < 3f, $"{afterMany}");
    }
}
