using System.Numerics;
using CsCheck;
using PlanetTurf.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;

namespace PlanetTurf.Tests.Territory;

/// <summary>Whole excursions on the cylinder planet: leave, walk, come back, through the physics contacts.</summary>
[Collection(TerritoryCollection.Name)]
public sealed class ScenarioTests : IDisposable
{
    private readonly TerritoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_excursion_that_never_crosses_the_seam_is_spliced_into_the_territory()
    {
        var (player, mirror) = _f.StartPlayer(1, Rect(40, 40, 60, 60), new Vector2(50, 50));
        var zone = mirror.Zones[0];
        player.addFlatZones.Clear();
        _f.Walk(mirror, 0.5f, (50, 50), (50, 70), (55, 70), (55, 50));

        // The 5 x 10 box above the square, give or take the half-unit steps where the trail meets it.
        Assert.Same(zone, Assert.Single(mirror.Zones));
        Assert.InRange(Area(zone), 400f + 45f, 400f + 56f);
        Assert.Contains(zone, player.LastSentZones);
        Assert.Null(TerritoryValidator.Validate(mirror));
    }

    [Theory]
    [InlineData(70f, true)]
    [InlineData(30f, false)]
    public void Once_around_the_planet_closes_over_the_nearer_pole(float height, bool top)
    {
        var (_, mirror) = _f.StartPlayer(1, Rect(40, 40, 60, 60), new Vector2(50, 50));
        var edge = top ? 60f : 40f;
        _f.Walk(mirror, 0.5f, (50, 50), (45, edge), (45, height), (25, height), (1, height), (99, height), (75, height), (55, height), (55, edge), (55, 50));

        // Square + the 10 x 10 between it and the trail + the band from the trail to the pole.
        var zone = Assert.Single(mirror.Zones);
        var band = top ? 100f - height : height;
        Assert.InRange(Area(zone), 400f + 100f + (band * 100f) - 20f, 400f + 100f + (band * 100f) + 60f);
        Assert.Equal(2, zone.ZonePoints.Count(p => p.isCorner));
        Assert.All(zone.ZonePoints.Where(p => p.isCorner), p => Assert.Equal(top ? 1f : 0f, p.uvcoordinate.Y));
        Assert.Null(TerritoryValidator.Validate(mirror));
    }

    [Fact]
    public void Long_steps_round_a_pole_still_cross_the_seam_and_capture()
    {
        // Near a pole a short step on the planet is a long one on the map: 85 -> 5 crosses the seam.
        var (_, mirror) = _f.StartPlayer(1, Rect(40, 80, 60, 90), new Vector2(50, 85));
        var before = mirror.Zones.Sum(Area);
        _f.Walk(mirror, 20f, (50, 85), (50, 95), (70, 95), (85, 95), (5, 95), (25, 95), (45, 95), (45, 89), (50, 85));

        Assert.DoesNotContain("Distance between 2 points of segment > 10f,  cancel for secutiry reason", _f.Errors);
        var zone = Assert.Single(mirror.Zones);
        Assert.Contains(zone.ZonePoints, p => p.isCorner);
        Assert.True(Area(zone) > before + 400f, $"land {before} -> {Area(zone)}");
        Assert.Null(TerritoryValidator.Validate(mirror));
    }

    [Fact]
    public void Two_players_walking_at_random_never_break_a_territory()
    {
        var step = Gen.Select(Gen.Float[-6f, 6f], Gen.Float[-6f, 6f]);
        Gen.Int[0, 1].Select(Gen.Int[2, 6].SelectMany(n => step.Array[n, n]), Gen.Int[0, 1]).Sample((mover, walk, _) =>
        {
            using var f = new TerritoryFixture();
            var (_, a) = f.StartPlayer(1, Rect(20, 20, 40, 40), new Vector2(30, 30));
            var (_, b) = f.StartPlayer(2, Rect(55, 20, 75, 40), new Vector2(65, 30), ia: true);
            var m = mover == 0 ? a : b;
            var start = mover == 0 ? new Vector2(30, 30) : new Vector2(65, 30);
            var path = new List<(float, float)> { (start.X, start.Y) };
            var p = start;
            foreach (var (dx, dy) in walk)
            {
                p = new Vector2(((p.X + (dx * 4f)) % 100f + 100f) % 100f, Math.Clamp(p.Y + (dy * 4f), 2f, 98f));
                path.Add((p.X, p.Y));
            }

            path.Add((start.X, start.Y));
            f.Walk(m, 0.5f, [.. path]);
            var violation = TerritoryValidator.Validate([a, b]);
            Assert.True(violation is null, violation?.ToString());
            Assert.False(f.Errors.Any(e => e.StartsWith("Trigger callback", StringComparison.Ordinal)), string.Join("\n", f.Errors));
            Assert.DoesNotContain(f.Errors, e => e.StartsWith("DrawShape : construction failed", StringComparison.Ordinal) || e.StartsWith("Trigger callback", StringComparison.Ordinal));
        }, iter: 600, threads: 1);
    }

    /// <summary>Cancellations the construction makes by design, each logged with its reason.</summary>
    private static readonly string[] Designed =
    [
        "Start or end point of zone is too far from trail borders",
        "Start or end point too far from zone",
        "Trail without edge start to close to edge",
        "Junction from segment in zone is on the other side of the map",
        "UnifyZones : zone without border point",
    ];

    /// <summary>
    /// Walks that leave a square, cross the seam and come back over it, or run once round the planet
    /// near a pole: every one keeps the rings sound, gives up none of the old land and, when the walk
    /// closed a loop, captures.
    /// </summary>
    [Fact]
    public void Walks_across_the_seam_and_round_a_pole_only_ever_add_land()
    {
        var gen = Gen.Select(Gen.Float[25f, 75f], Gen.Float[30f, 70f], Gen.Int[0, 3], Gen.Float[4f, 12f], Gen.Float[-1f, 1f]);
        gen.Sample((cx, cy, kind, reach, jitter) => SeamWalk(cx, cy, kind, reach, jitter, false), iter: 150, threads: 1);
    }

    [Theory]
    [InlineData(61f, 40f, 0, 5f, 0f)]
    [InlineData(39f, 60f, 1, 5f, 0f)]
    public void Coming_back_over_the_seam_straight_into_land_on_the_border_captures(float cx, float cy, int kind, float reach, float jitter) =>
        SeamWalk(cx, cy, kind, reach, jitter, true);

    /// <summary>
    /// From a square round (cx, cy), possibly reaching the nearer border: out of its top (kind 0) or
    /// bottom (1), over the nearer seam and back; or (2 top, 3 bottom) once round the planet near a pole.
    /// </summary>
    private static void SeamWalk(float cx, float cy, int kind, float reach, float jitter, bool touches)
    {
        using var f = new TerritoryFixture();
        var x0 = touches && cx <= 50f ? 0f : cx - 6;
        var x1 = touches && cx > 50f ? 100f : cx + 6;
        var (_, mirror) = f.StartPlayer(1, Rect(x0, cy - 6, x1, cy + 6, 2f), new Vector2(cx, cy));
        var before = LandSample.Of(mirror);
        var area = mirror.Zones.Sum(Area);
        var path = new List<(float X, float Y)> { (cx, cy) };
        var right = cx > 50f;
        var dir = right ? 1f : -1f;
        if (kind <= 1)
        {
            var y = kind == 0 ? cy + 10f + (jitter * 3f) : cy - 10f + (jitter * 3f);
            var over = (right ? 100f - cx : cx) + reach;
            path.Add((cx - (dir * 3f), y));
            path.Add((cx + (dir * over), y));
            path.Add((cx + (dir * over), cy + (jitter * 4f)));
            path.Add((cx + (dir * 3f), cy + (jitter * 4f)));
        }
        else
        {
            var top = kind == 2;
            var h = top ? 100f - reach : reach;
            path.Add((cx - (dir * 3f), h));
            for (var k = 1; k <= 3; k++)
            {
                path.Add((cx - (dir * 3f) + (dir * 25f * k), h));
            }

            path.Add((cx + (dir * 3f) + (dir * 75f), h));
            path.Add((cx + (dir * 3f) + (dir * 100f), cy + (top ? 3f : -3f)));
        }

        path.Add((cx + (dir * 2f), cy));
        var walked = path.Select(static p => ((((p.X % 100f) + 100f) % 100f), p.Y)).ToArray();
        f.Walk(mirror, 0.5f, walked);

        var violation = TerritoryValidator.Validate(mirror)
            ?? TerritoryValidator.CheckConservation(new Dictionary<MirrorCharacter, LandSample> { [mirror] = before }, [mirror], []);
        Assert.True(violation is null, violation?.ToString());

        // Either a designed cancellation said why (the rings stay as they were), or the loop captured
        // and the trail became the new land's outline: each of its corners in the land or on its edge.
        if (f.Errors.Any(static e => Designed.Any(e.StartsWith)))
        {
            return;
        }

        Assert.True(mirror.Zones.Sum(Area) > area + 10f, "nothing captured: " + string.Join(" | ", f.Errors));
        var after = LandSample.Of(mirror);
        foreach (var (x, y) in walked)
        {
            var q = new Vector2(x, y);
            Assert.True(FlatZone.ContainsPoint(mirror.Zones, q) || after.NearOutline(q, 0.6f), $"trail corner ({x}, {y}) left out: " + string.Join(" | ", f.Errors));
        }
    }
}
