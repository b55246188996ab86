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
}
