using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;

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
        Assert.Contains(vm.Zones[0], victim.addFlatZones);
        _ = cutter;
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
        cm.cutCharacters.Add(victim);
        cm.CutOtherZones();

        if (touchesSeam)
        {
            Assert.Equal(20f * 20f, Area(zone), 2);
            Assert.Contains(zone.ZonePoints, p => p.isEdgeOfTheWorld);
        }
        else
        {
            Assert.Equal(before, Area(zone), 2);
        }

        Assert.Null(TerritoryValidator.Validate([cm, vm]));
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
