/*
 * Tests how a skin's decorations follow the territory, from the single job up to a running match.
 * A SkinJob compares points with the territory outlines and lists those to add, with their
 * distances, or those to remove after a cut. SkinZoneECS starts such jobs through RefreshSkinECS,
 * keeps the player's entry in SkinProcess until the work is done, and places the props over
 * several frames. The first tests run the job directly on hand-made squares; the others tick a
 * match until SkinProcess is empty and then compare the entry's Points and Entities.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Territory;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Territory;

/// <summary>
/// The match tests go through the static SkinZoneECS.Instance, so they must not run beside other
/// tests of this collection.
/// </summary>
[Collection(SharedStateCollection.Name)]
public sealed class SkinDecorationTests
{
    /// <summary>
    /// Map y becomes world z at height 0, so distances in 3D equal distances on the map.
    /// </summary>
    private static ECSPoint P(int id, float x, float y) => new(id, new Vector3(x, 0f, y), new Vector2(x, y), Vector3.UnitY);

    // two squares, the second with fewer points (its block ends at the first (-1, -1) slot)
    private static readonly Vector2[] s_two =
    [
        new(10, 10), new(20, 10), new(20, 20), new(15, 25), new(10, 20),
        new(50, 50), new(60, 50), new(60, 60), new(50, 60), new(-1, -1),
    ];

    /// <summary>
    /// (15, 23) is inside only thanks to the fifth vertex, the peak at (15, 25). If the (-1, -1)
    /// slot counted as a vertex, the second square would grow a spike whose edge runs through (30,
    /// 30).
    /// </summary>
    [Theory]
    [InlineData(15f, 15f, true)]
    [InlineData(15f, 23f, true)]
    [InlineData(55f, 55f, true)]
    [InlineData(30f, 30f, false)]
    [InlineData(5f, 15f, false)]
    [InlineData(59.9f, 59.9f, true)]
    [InlineData(61f, 55f, false)]
    public void The_inside_test_reads_each_territory_up_to_its_end_slot(float x, float y, bool inside)
    {
        // flatZonePointParse is the block width: slots 0 to 4 hold the first territory, 5 to 9 the
        // second.
        var job = new SkinJob { Points = [], ChangePoints = [], Distances = [], flatZonePoint = s_two, flatZonePointParse = 5, spawnPoints = [] };
        Assert.Equal(inside, job.CheckPointInside(new Vector2(x, y)));
    }

    [Fact]
    public void A_capture_takes_only_new_points_inside_with_their_distance_and_a_cut_only_the_points_left_outside()
    {
        ECSPoint[] spread = [P(0, 15, 15), P(1, 30, 30), P(2, 55, 55), P(3, 12, 12), P(4, 70, 70)];
        // Point 3 is inside the first square but already held, so the capture must not report it
        // again.
        var points = new List<ECSPoint> { spread[3] };
        var capture = new SkinJob { Points = points, ChangePoints = [], Distances = [], flatZonePoint = s_two, flatZonePointParse = 5, spawnPoints = spread, characterPosition = new Vector3(15, 0, 15) };
        capture.Execute();
        Assert.Equal([0, 2], capture.ChangePoints.Select(static p => p.id));
        Assert.True(capture.Distances[0] <= capture.Distances[1], "nearest first");
        // Point 0 stands where the character does, at distance 0; point 2 is 40 away on both axes,
        // about 56.6.
        Assert.Equal([0f, Vector3.Distance(new Vector3(55, 0, 55), new Vector3(15, 0, 15))], capture.Distances);

        // the first square is cut away: its points go, the second's stay
        points.AddRange(capture.ChangePoints);
        // Four points in a block of four: a full block has no end slot.
        Vector2[] left = [new(50, 50), new(60, 50), new(60, 60), new(50, 60)];
        var cut = new SkinJob { Points = points, ChangePoints = [], Distances = [], flatZonePoint = left, flatZonePointParse = 4, spawnPoints = spread, isCutted = true };
        cut.Execute();
        // Removals come in the order of the held points, which is 3, 0, 2 after the merge above.
        Assert.Equal([3, 0], cut.ChangePoints.Select(static p => p.id));
    }

    [Fact]
    public void In_a_match_props_stand_only_inside_pop_in_nearest_first_and_vanish_after_a_cut()
    {
        using var match = new MatchWorld("Map_Cube", 11, autopilot: false, effects: true);
        var human = match.Human;
        match.TickUntil(() => human.init);
        human.ColorItem = PlanetTurf.Content.Skins.SkinContent.ColorSkins().First(static s => s.DecorationModels.Count > 0);
        var ecs = SkinZoneECS.Instance!;
        Assert.NotEmpty(ecs.PlanetECSPoints);

        ecs.RefreshSkinECS(human, false);
        var entry = ecs.EntriesOf(human)!;
        // The entry stays in SkinProcess while its job and placing run, which is what the waits
        // below rely on.
        Assert.Contains(entry, ecs.SkinProcess);

        // a second refresh while the first runs is dropped
        ecs.RefreshSkinECS(human, false);
        Assert.Single(ecs.Jobs);
        match.TickUntil(() => ecs.SkinProcess.Count == 0, 300);
        Assert.NotEmpty(entry.Points);
        Assert.Equal(entry.Points.Count, entry.Entities.Count);
        // Rebuilds the outlines from the live zones, so the result is checked against the
        // territory itself and not against the job's own input.
        var check = new SkinJob { Points = [], ChangePoints = [], Distances = [], flatZonePoint = Snapshot(human, out var parse), flatZonePointParse = parse, spawnPoints = [] };
        Assert.All(entry.Points, p => Assert.True(check.CheckPointInside(p.worldPosition2D)));
        // The check above would also pass with props missing; equal counts show that no inside
        // point was left out.
        var inside = ecs.PlanetECSPoints.Count(p => check.CheckPointInside(p.worldPosition2D));
        Assert.Equal(inside, entry.Points.Count);

        // the delay grows with the distance from the player: DelayPerUnit a unit
        var origin = human.Transform.Position;
        // Points and Entities run in parallel, index by index. The origin is read after the job,
        // which works because the player has no autopilot and stands still.
        for (var i = 0; i < entry.Points.Count; i++)
        {
            Assert.Equal(Vector3.Distance(entry.Points[i].worldPosition3D, origin) * SkinZoneECS.DelayPerUnit, entry.Entities[i].Delay, 3);
        }

        // a cut that leaves no territory takes every prop away
        var copies = entry.Entities.Select(static e => e.InstanceObject).ToList();
        // The copies were listed first because the cut empties entry.Entities, and their inactive
        // state could not be checked afterwards.
        human.Mirror!.Zones.Clear();
        ecs.RefreshSkinECS(human, true);
        match.TickUntil(() => ecs.SkinProcess.Count == 0, 300);
        Assert.Empty(entry.Points);
        Assert.Empty(entry.Entities);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_skin_without_decorations_never_gets_an_entry()
    {
        using var match = new MatchWorld("Map_Cube", 11, autopilot: false, effects: true);
        var human = match.Human;
        match.TickUntil(() => human.init);
        human.ColorItem = PlanetTurf.Content.Skins.SkinContent.ColorSkins().First(static s => s.DecorationModels.Count == 0);
        // No tick is needed: the skin is turned down within the call, before an entry or a job
        // exists.
        SkinZoneECS.Instance!.RefreshSkinECS(human, false);
        Assert.Null(SkinZoneECS.Instance.EntriesOf(human));
        Assert.Empty(SkinZoneECS.Instance.SkinProcess);
    }

    [Fact]
    public void A_big_capture_is_placed_over_several_frames_and_still_pops_in_by_distance()
    {
        using var match = new MatchWorld("Map_Cube", 11, autopilot: false, effects: true);
        var human = match.Human;
        match.TickUntil(() => human.init);
        human.ColorItem = PlanetTurf.Content.Skins.SkinContent.ColorSkins().First(static s => s.DecorationModels.Count > 0);
        var ecs = SkinZoneECS.Instance!;
        var entry = new SkinEntities(human);
        ecs.skinEntitiesList.Add(entry);
        // Three full slices and a rest of 5, so placing takes four rounds.
        var count = (SkinZoneECS.PlacementsPerFrame * 3) + 5;
        for (var i = 0; i < count; i++)
        {
            // nearest first, as a job hands them
            entry.ChangePoints.Add(ecs.PlanetECSPoints[i]);
            // Made-up distances of 0, 2, 4 and so on, which make each expected delay easy to
            // compute.
            entry.Distances.Add(i * 2f);
        }

        // Added by hand because RefreshSkinECS is bypassed; the wait below ends when placing takes
        // the entry out again.
        ecs.SkinProcess.Add(entry);
        // The first slice is placed within this call, the second on the next tick.
        ecs.PlaceInSlices(entry, false);
        Assert.Equal(SkinZoneECS.PlacementsPerFrame, entry.Entities.Count);
        match.Tick();
        Assert.Equal(2 * SkinZoneECS.PlacementsPerFrame, entry.Entities.Count);
        match.TickUntil(() => ecs.SkinProcess.Count == 0, 10);
        Assert.Equal(count, entry.Entities.Count);

        // every copy starts growing at the job's end plus its distance's delay, whichever frame placed it
        var start = entry.Entities[0].StartsAt;
        // A start time counted from the frame of placing would make later slices lag and break the
        // even spacing.
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(start + (i * 2f * SkinZoneECS.DelayPerUnit), entry.Entities[i].StartsAt, 3);
        }

        // the farthest has not started yet; after the last delay and the pop-in time all stand at full size
        Assert.Equal(0f, entry.Entities[^1].InstanceObject.Transform.LocalScale.X);
        // Seconds times 60 ticks, rounded up with two to spare; count * 2 is already one step
        // beyond the last distance, (count - 1) * 2.
        match.Tick((int)MathF.Ceiling((((count * 2f * SkinZoneECS.DelayPerUnit) + SkinZoneECS.PopInTime) * 60f) + 2f));
        Assert.All(entry.Entities, e => Assert.Equal(1f, e.InstanceObject.Transform.LocalScale.X, 3));
    }

    /// <summary>
    /// Lays the zones out as SkinJob reads them: one block per zone, as wide as the longest zone,
    /// with unused slots left at (-1, -1). With a width of 5, point 2 of zone 1 goes to slot 7.
    /// Needs at least one zone, as Max throws on an empty list.
    /// </summary>
    private static Vector2[] Snapshot(Character c, out int parse)
    {
        var zones = c.Mirror!.Zones;
        parse = zones.Max(static z => z.ZonePoints.Count);
        var snap = Enumerable.Repeat(new Vector2(-1, -1), zones.Count * parse).ToArray();
        for (var k = 0; k < zones.Count; k++)
        {
            for (var i = 0; i < zones[k].ZonePoints.Count; i++)
            {
                snap[(k * parse) + i] = zones[k].ZonePoints[i].worldPosition2D;
            }
        }

        return snap;
    }
}
