using System.Numerics;
using Clipper2Lib;
using PlanetTurf.Match;
using PlanetTurf.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;
using Point = TesslyClass.Point;

namespace PlanetTurf.Tests.Territory;

[Collection(TerritoryCollection.Name)]
public sealed class CutTests : IDisposable
{
    private readonly TerritoryFixture _f = new();
    private readonly List<(Character? Killer, Character Victim, string Reason)> _kills = [];

    public CutTests() => GameManager.PlayerKilled += OnKilled;

    public void Dispose()
    {
        GameManager.PlayerKilled -= OnKilled;
        _f.Dispose();
    }

    [Fact]
    public void A_territory_not_overlapped_keeps_its_own_points()
    {
        var (cutter, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(10, 10, 20, 20, 5));
        var (victim, vm) = _f.CreatePlayer(2, ia: true);
        var ring = Rect(50, 50, 60, 60, 5);
        var before = ring.ToList();
        vm.AddZone(ring);
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();
        Assert.Equal(before.ToHashSet(), vm.Zones[0].ZonePoints.ToHashSet());
        Assert.Empty(cm.cutCharacters);
        _f.World.Tick();
        Assert.Contains(vm.Zones[0], victim.LastSentZones);
        _ = cutter;
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(5f)]
    public void A_cut_turns_where_the_cutter_crosses_the_ring_and_keeps_the_rest(float step)
    {
        // With long edges the cutter's outline crosses the victim's between vertices, at (50,30) and (30,50).
        var (_, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(30, 30, 70, 70, step));
        var (victim, vm) = _f.CreatePlayer(2, ia: true);
        var zone = vm.AddZone(Rect(10, 10, 50, 50, step));
        var land = new Dictionary<MirrorCharacter, LandSample> { [cm] = LandSample.Of(cm), [vm] = LandSample.Of(vm) };
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();

        Assert.Equal((40f * 40f) - (20f * 20f), Area(zone), 2);
        Assert.Null(TerritoryValidator.Validate([cm, vm]));
        Assert.Null(TerritoryValidator.CheckConservation(land, [cm, vm], []));
    }

    [Fact]
    public void A_band_round_the_pole_cut_into_two_corner_pieces_keeps_both_without_lone_corners()
    {
        // The band along the bottom pole, and a cutter over all of it but a strip by each border.
        var (_, cm) = _f.CreatePlayer(1);
        cm.AddZone(Ring((3, -5), (97, -5), (97, 20), (3, 20)));
        var (victim, vm) = _f.CreatePlayer(2, ia: true);
        var band = Ring((0, 0), (100, 0), (100, 10), (0, 10));
        band[0].isCorner = band[1].isCorner = true;
        vm.AddZone(band);
        var land = new Dictionary<MirrorCharacter, LandSample> { [cm] = LandSample.Of(cm), [vm] = LandSample.Of(vm) };
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();

        Assert.Empty(_kills);
        Assert.Equal(2, vm.Zones.Count);
        Assert.Equal(2f * 3f * 10f, vm.Zones.Sum(Area), 2);
        Assert.Null(TerritoryValidator.Validate([cm, vm]));
        Assert.Null(TerritoryValidator.CheckConservation(land, [cm, vm], []));
    }

    [Fact]
    public void A_territory_no_cutter_can_reach_is_left_exactly_as_it_was()
    {
        var (_, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(10, 10, 20, 20, 5));
        var (victim, vm) = _f.CreatePlayer(2, ia: true);
        var ring = Rect(50, 50, 60, 60, 2);
        var zone = vm.AddZone(ring);
        var before = zone.ZonePoints.ToList();
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();

        Assert.Same(ring, zone.ZonePoints);
        Assert.Equal(before, zone.ZonePoints);
        Assert.All(zone.ZonePoints, (p, i) => Assert.Equal(i, p.index));
        Assert.Null(zone.FirstColliderMismatch());
        _f.World.Tick();
        Assert.Contains(zone, victim.LastSentZones);
    }

    [Fact]
    public void A_far_territory_still_loses_its_excluded_points()
    {
        var (_, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(10, 10, 20, 20, 5));
        var (_, vm) = _f.CreatePlayer(2, ia: true);
        var ring = Rect(50, 50, 60, 60, 5);
        ring[2].excludeFromCutResults = true;
        var zone = vm.AddZone(ring);
        var parts = CutSystem.Cut(zone, cm.Zones);
        Assert.Equal(ring.Count - 1, Assert.Single(parts).Count);
        Assert.DoesNotContain(ring[2], parts[0]);
    }

    [Fact]
    public void A_cut_edge_keeps_the_cutters_vertices_that_lie_inside_the_cut_ring()
    {
        var (_, cm) = _f.CreatePlayer(1);
        var cutter = cm.AddZone(Rect(45, 1, 70, 20, 1));
        var (victim, vm) = _f.CreatePlayer(2, ia: true);
        vm.AddZone(Rect(30, 5, 60, 15, 5));
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();

        // The cutter's wall at x 45 has a vertex every unit; those strictly inside the victim stay on
        // its new edge, as copies of the cutter's points.
        var part = vm.Zones[0].ZonePoints;
        for (var y = 6; y <= 14; y++)
        {
            var original = cutter.ZonePoints.Single(p => p.worldPosition2D == new Vector2(45, y));
            var kept = Assert.Single(part, p => p.IntPoint == original.IntPoint);
            Assert.NotSame(original, kept);
        }

        Assert.Null(TerritoryValidator.Validate([cm, vm]));
    }

    /// <summary>
    /// Cutting rings that wander far around the cut ring, through the corners beyond its box, must cut
    /// exactly what a run on their full outlines cuts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_cutter_wandering_far_around_cuts_what_its_full_outline_cuts(int shape)
    {
        var (_, cm) = _f.CreatePlayer(1);
        var cutterRing = shape switch
        {
            // A notch into the victim from the right, the rest a zigzag far above.
            0 => Wander((1, 1), (99, 1), (99, 44), (45, 44), (45, 46), (99, 46), (99, 99)),
            // Reaches in from below, runs round the victim through every corner region and back.
            1 => Wander((42, 1), (44, 1), (44, 43), (43, 43), (43, 30), (80, 30), (80, 80), (20, 80), (20, 20), (42, 20)),
            // A comb whose teeth come close to the box on two sides.
            _ => Wander((1, 1), (48, 1), (48, 41), (49, 41), (49, 1), (99, 1), (99, 48), (52, 48), (52, 49), (99, 49), (99, 99), (1, 99)),
        };
        var cutter = cm.AddZone(cutterRing);
        var (_, vm) = _f.CreatePlayer(2, ia: true);
        var zone = vm.AddZone(Rect(40, 40, 50, 50, 1));

        var subject = new Paths64 { new Path64(zone.ZonePoints.Select(p => p.IntPoint)) };
        var clip = new Paths64 { new Path64(cutter.ZonePoints.Select(p => p.IntPoint)) };
        var expected = Clipper.Difference(subject, clip, FillRule.EvenOdd).Sum(Clipper.Area);

        var parts = CutSystem.Cut(zone, cm.Zones);
        var got = parts.Sum(part => Clipper.Area(new Path64(part.Select(p => p.IntPoint))));
        Assert.NotEmpty(parts);
        Assert.Equal(expected, got, expected * 1e-9);
    }

    /// <summary>A ring through <paramref name="corners"/> with a vertex every half unit, and a far zigzag closing it.</summary>
    private static List<Point> Wander(params (float X, float Y)[] corners)
    {
        var ring = new List<Point>();
        for (var c = 0; c < corners.Length; c++)
        {
            var a = new Vector2(corners[c].X, corners[c].Y);
            var b = new Vector2(corners[(c + 1) % corners.Length].X, corners[(c + 1) % corners.Length].Y);
            var n = Math.Max(1, (int)(Vector2.Distance(a, b) * 2f));
            for (var i = 0; i < n; i++)
            {
                var q = Vector2.Lerp(a, b, (float)i / n);
                var wobble = (i % 2 == 1 && Vector2.Distance(q, new Vector2(45, 45)) > 30f) ? 0.3f : 0f;
                ring.Add(Pt(q.X + wobble, q.Y + wobble));
            }
        }

        return ring;
    }

    /// <summary>
    /// Land by the bottom pole, reduced from a match where a cut gave up half of it: its points on the right
    /// border were left there by trail steps over the seam, made up to 34 map units away from it. Whether
    /// the victim's ring or the cutter's holds them, the cut takes just what the cutter covers on the map.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Seam_points_a_step_by_the_pole_left_are_cut_where_they_lie(bool victimHoldsThem)
    {
        var (_, trail) = _f.StartPlayer(9, Rect(5, 60, 15, 70, 5), new Vector2(10, 65));
        trail.OnZoneExit(trail.Zones[0]);
        var wedge = new List<Point> { SteppedOntoTheRightBorder(trail, 0.877f, 66.45f, 0.178f), SteppedOntoTheRightBorder(trail, 86.51f, 99.82f, 87.12f) };
        wedge.AddRange(Ring((98.67f, 87.55f), (89.13f, 90.02f), (65.03f, 72.67f), (54.93f, 63.76f), (67.6f, 50.11f), (66.73f, 32.64f),
            (65.3f, 18.21f), (56.45f, 1.96f), (56.95f, 0.92f), (64.71f, 0.91f), (64.75f, 0.89f)));
        wedge.Add(SteppedOntoTheRightBorder(trail, 0.593f, 70.93f, 0.668f));

        var (_, cm) = _f.CreatePlayer(1);
        var cutterRing = victimHoldsThem ? Rect(46, 30, 70, 47, 1) : wedge;
        var victimRing = victimHoldsThem ? wedge : Rect(90, 50, 99.5f, 95, 1);
        var expected = AreaLeftByCut(victimRing, cutterRing);
        cm.AddZone(cutterRing);
        var (victim, vm) = _f.StartPlayer(2, victimRing, victimHoldsThem ? new Vector2(89, 4) : new Vector2(95, 92), ia: true);
        var land = new Dictionary<MirrorCharacter, LandSample> { [cm] = LandSample.Of(cm), [vm] = LandSample.Of(vm) };
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();

        Assert.Empty(_kills);
        Assert.Equal(expected, vm.Zones.Sum(Area), 1);
        Assert.Null(TerritoryValidator.Validate([cm, vm]));
        Assert.Null(TerritoryValidator.CheckConservation(land, [cm, vm], []));
    }

    /// <summary>The trail point a step over the seam from the left border at <paramref name="height"/> sticks to the right border.</summary>
    private static Point SteppedOntoTheRightBorder(MirrorCharacter trail, float height, float x, float y)
    {
        // from the middle of the map first, so the step to the left border does not cross the seam itself
        trail.AddPoint(Pt(50f, 50f));
        trail.AddPoint(Pt(0.5f, height));
        var point = Pt(x, y);
        trail.AddPoint(point);
        Assert.Equal(100f, point.worldPosition2D.X);
        Assert.Equal(height, point.worldPosition2D.Y, 3);
        return point;
    }

    /// <summary>Map units² of <paramref name="victim"/> outside <paramref name="cutter"/>, on the rings' map positions.</summary>
    private static double AreaLeftByCut(List<Point> victim, List<Point> cutter)
    {
        static Paths64 Paths(List<Point> ring) => [new Path64(ring.Select(p => Point.ToIntPoint(p.worldPosition2D)))];
        return Clipper.Difference(Paths(victim), Paths(cutter), FillRule.EvenOdd).Sum(Clipper.Area) / (Point.IntScale * Point.IntScale);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, false)]
    public void A_split_victim_standing_elsewhere_keeps_the_last_part_on_the_seam(float left, bool touchesSeam)
    {
        var (_, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(20, 10, 30, 70, 5));
        var (victim, vm) = _f.CreatePlayer(2, ia: true);
        var zone = vm.AddZone(Rect(left, 30, 60, 50, 5));
        var before = Area(zone);
        var land = new Dictionary<MirrorCharacter, LandSample> { [cm] = LandSample.Of(cm), [vm] = LandSample.Of(vm) };
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();

        if (touchesSeam)
        {
            // The seam part is the cut ring; the part beyond the cutter stays the victim's, as its own territory.
            Assert.Equal(20f * 20f, Area(zone), 2);
            Assert.Contains(zone.ZonePoints, p => p.isEdgeOfTheWorld);
            Assert.Equal(2, vm.Zones.Count);
            Assert.Equal(before - (10f * 20f), vm.Zones.Sum(Area), 2);
        }
        else
        {
            Assert.Equal(before, Area(zone), 2);
        }

        Assert.Null(TerritoryValidator.Validate([cm, vm]));
        Assert.Null(TerritoryValidator.CheckConservation(land, [cm, vm], []));
    }

    [Fact]
    public void A_victim_whose_exit_point_is_cut_away_dies()
    {
        var (cutter, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(45, 45, 70, 70, 5));
        var (victim, vm) = _f.StartPlayer(2, Rect(30, 30, 60, 60, 5), new Vector2(40, 40), ia: true);
        Place(vm, new Vector2(60, 55));
        vm.OnZoneExit(vm.Zones[0]);
        Assert.NotNull(vm.PointStart);
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();
        Assert.Contains((cutter, victim, "Exit point has been taken"), _kills);
        Assert.True(victim.Dead);
    }

    [Fact]
    public void A_victim_cut_whose_exit_point_survives_lives_on()
    {
        var (_, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(45, 45, 70, 70, 5));
        var (victim, vm) = _f.StartPlayer(2, Rect(30, 30, 60, 60, 5), new Vector2(40, 40), ia: true);
        Place(vm, new Vector2(30, 40));
        vm.OnZoneExit(vm.Zones[0]);
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();
        Assert.Empty(_kills);
        Assert.Equal(900f - 225f, Area(vm.Zones[0]), 2);
        Assert.Contains(vm.PointStart!, vm.Zones[0].ZonePoints);
    }

    [Fact]
    public void A_player_lying_wholly_inside_the_new_territory_is_killed_even_untouched()
    {
        var (cutter, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(10, 10, 90, 90, 5));
        var (victim, vm) = _f.CreatePlayer(2, ia: true);
        vm.AddZone(Rect(40, 40, 50, 50, 5));
        var (outsider, om) = _f.CreatePlayer(3, ia: true);
        om.AddZone(Rect(85, 40, 95, 50, 5));
        cm.CutOtherZones();
        Assert.Equal([(cutter, victim, "Totally inside new zone")], _kills);
        Assert.DoesNotContain(victim, _f.Spawn.Players);
        Assert.Contains(outsider, _f.Spawn.Players);
    }

    [Fact]
    public void Points_excluded_from_cut_results_never_appear_in_a_part()
    {
        var (_, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(45, 0.5f, 70, 20, 5));
        var (victim, vm) = _f.CreatePlayer(2, ia: true);
        var ring = Rect(30, 5, 60, 15, 5);
        var excluded = ring[1];
        excluded.excludeFromCutResults = true;
        var zone = vm.AddZone(ring);
        var parts = CutSystem.Cut(zone, cm.Zones);
        Assert.NotEmpty(parts);
        Assert.All(parts, part => Assert.DoesNotContain(excluded, part));
        _ = victim;
    }

    [Fact]
    public void A_cut_part_never_shares_point_objects_with_the_cutter()
    {
        var (_, cm) = _f.CreatePlayer(1);
        cm.AddZone(Rect(45, 0.5f, 70, 20, 5));
        var (victim, vm) = _f.CreatePlayer(2, ia: true);
        vm.AddZone(Rect(30, 5, 60, 15, 5));
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();
        Assert.Equal(15f * 10f, Area(vm.Zones[0]), 2);
        Assert.Null(TerritoryValidator.Validate([cm, vm]));
    }

    private void OnKilled(Character? killer, Character victim, string reason) => _kills.Add((killer, victim, reason));
}
