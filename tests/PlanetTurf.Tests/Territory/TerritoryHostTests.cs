/*
 * Runs captures in a bare world where the mirror's outside needs go through a nested recording
 * host. Start wires a character, its mirror and that host together, then ticks the world once;
 * Walk moves the player out of its square and back, which closes the loop. The tests then compare
 * the resulting zone's area with plain rectangle sums and check what the host recorded. A flag on
 * the host decides whether it can supply map corners.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;
using static PlanetTurf.Tests.Territory.TerritoryFixture;
using Point = TesslyClass.Point;

namespace PlanetTurf.Tests.Territory;

/// <summary>Captures in a world that holds no manager: the mirror learns all it needs from its host.</summary>
[Collection(TerritoryCollection.Name)]
public sealed class TerritoryHostTests : IDisposable
{
    private readonly World _world = new();
    private readonly Host _host = new();

    public TerritoryHostTests() => _world.MakeCurrent();

    public void Dispose() => Match.WorldCleanup.DestroyAll(_world);

    [Fact]
    public void A_capture_that_swallows_a_player_kills_it_through_the_host()
    {
        var (_, mirror) = Start(1, Rect(40, 40, 60, 60), new Vector2(50, 50));
        var (bot, _) = Start(2, Rect(47, 63, 53, 67), new Vector2(50, 65), ia: true);

        // The loop leaves the top edge at y 60 and encloses 10 x 10 above the 20 x 20 square, so
        // about 500 is expected. The bot's ring, x 47 to 53 and y 63 to 67, lies wholly within it.
        Walk(_world, mirror, 0.5f, (50, 50), (45, 60), (45, 70), (55, 70), (55, 60), (55, 50));

        var zone = Assert.Single(mirror.Zones);
        Assert.InRange(Area(zone), 400f + 100f - 10f, 400f + 100f + 10f);
        Assert.Equal([(mirror.Owner, bot, "Totally inside new zone")], _host.Kills);
        Assert.NotEmpty(_host.TrailColliders);
        Assert.Empty(_host.Errors);
        Assert.Null(TerritoryValidator.Validate(mirror));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loop_round_the_planet_asks_the_host_for_the_pole_corners(bool planetHasCorners)
    {
        _host.HasCorners = planetHasCorners;
        var (_, mirror) = Start(1, Rect(40, 40, 60, 60), new Vector2(50, 50));
        // Copied before the walk, so points that a capture adds to or removes from the zone show
        // up in the comparison below.
        var square = mirror.Zones[0].ZonePoints.ToList();

        // The step from x 1 to x 99 crosses the map seam, so the trail circles the planet at y 70
        // and the enclosed band reaches up to y 100: 100 x 30 = 3000.
        Walk(_world, mirror, 0.5f, (50, 50), (45, 60), (45, 70), (25, 70), (1, 70), (99, 70), (75, 70), (55, 70), (55, 60), (55, 50));

        var zone = Assert.Single(mirror.Zones);
        if (planetHasCorners)
        {
            // the square, the 10 x 10 above it and the band from the trail to the top
            Assert.InRange(Area(zone), 400f + 100f + 3000f - 20f, 400f + 100f + 3000f + 60f);
            Assert.All(zone.ZonePoints.Where(static p => p.isCorner), static p => Assert.Equal(1f, p.uvcoordinate.Y));
            Assert.Empty(_host.Errors);
        }
        else
        {
            // With no corner to close the band, the capture is dropped whole: the old outline
            // stays and exactly one error is logged.
            Assert.Equal(square, zone.ZonePoints);
            Assert.Equal(["AddWordlCornerToPointLists : no planet point at the map corner, construction canceled"], _host.Errors);
        }

        Assert.Null(TerritoryValidator.Validate(mirror));
    }

    private (Character Player, MirrorCharacter Mirror) Start(int ownerId, List<Point> ring, Vector2 at, bool ia = false)
    {
        var (character, mirror) = MakePlayer(ownerId, ia);
        // Host and player list are filled before Init and the first tick, so both are in place
        // once the mirror starts working.
        mirror.Host = _host;
        _host.PlayerList.Add(character);
        mirror.Init(ring);
        Place(mirror, at);
        _world.Tick();
        return (character, mirror);
    }

    private sealed class Host : ITerritoryHost
    {
        public readonly List<Character> PlayerList = [];
        public readonly List<string> Errors = [];
        public readonly List<(Character? Killer, Character? Victim, string Cause)> Kills = [];
        public readonly List<TrailCollider> TrailColliders = [];
        public bool HasCorners = true;

        public IReadOnlyList<Character> Players => PlayerList;

        public void LogCaptureError(Character? owner, string message) => Errors.Add(message);

        /// <summary>
        /// Null stands for a planet without a point at that corner and drives the cancelled
        /// capture.
        /// </summary>
        public Point? GetCornerPoint(Vector2 uv) => HasCorners ? Corner(uv.X, uv.Y) : null;

        public TrailCollider GetTrailCollider()
        {
            var trail = TrailCollider.DefaultTemplate.Instantiate<TrailCollider>();
            TrailColliders.Add(trail);
            return trail;
        }

        /// <summary>
        /// Only records the call, so the victim stays in PlayerList afterwards.
        /// </summary>
        public void Kill(Character? killer, Character? victim, string cause) => Kills.Add((killer, victim, cause));
    }
}
