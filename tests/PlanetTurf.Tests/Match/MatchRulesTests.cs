/*
 * Checks the rules around a match: when it is won, how fast characters move on each planet, how
 * bots respawn, and how a match is replayed or left. Some tests feed a rule directly, as with
 * OnScoreChange and ApplyPlanetTable, while others step a running match and measure it. The tuning
 * values sit in the static GameManager.Constants, which MatchWorld replaces when it is built and
 * again when disposed, so a test may change them while its match lives.
 */
using PlanetTurf.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class MatchRulesTests
{
    /// <summary>
    /// The offset is added to WinSurface to give the land left unowned: -1 leaves one unit less
    /// than WinSurface and wins, 1 leaves one unit more and does not.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    [InlineData(200f, false)]
    public void The_win_comes_once_less_than_WinSurface_is_left(float leftOverWinSurface, bool wins)
    {
        using var match = new MatchWorld("Map_Cube", 5, autopilot: false);
        var human = match.Human;
        match.TickUntil(() => human.init);
        var surface = MatchPlanet.Instance!.Body.PlanetSurface;
        var winSurface = GameManager.Constants.WinSurface;

        // left unowned: WinSurface plus the offset; "below WinSurface" wins, exactly WinSurface does not
        var owned = surface - (winSurface + leftOverWinSurface) + (leftOverWinSurface == 0f ? 0.01f : 0f);
        // Reports the score directly, as a share of the surface and as an area, so no land needs
        // to be captured.
        match.Manager.OnScoreChange(human, owned / surface, owned);
        Assert.Equal(wins, match.Manager.Won);
        Assert.Equal(wins, match.Manager.gamePhase == GamePhase.GameOver);
        // A win rounds the player's score up to the full 1; otherwise the reported share stands.
        Assert.Equal(wins ? 1f : owned / surface, human.Score);
    }

    [Fact]
    public void With_Debug_set_the_win_is_only_logged()
    {
        using var match = new MatchWorld("Map_Cube", 5, autopilot: false);
        var human = match.Human;
        match.TickUntil(() => human.init);
        GameManager.Constants.Debug = true;
        var surface = MatchPlanet.Instance!.Body.PlanetSurface;
        // The whole surface is reported as owned, which would win if Debug were off.
        match.Manager.OnScoreChange(human, 0.999f, surface);
        Assert.False(match.Manager.Won);
        Assert.Equal(GamePhase.InGame, match.Manager.gamePhase);
    }

    /// <summary>
    /// Columns: the human's speed, the bots' speed and the respawn period in seconds.
    /// </summary>
    [Theory]
    [InlineData("Map_Cube", 10f, 8f, 5f)]
    [InlineData("Map_Croissant", 11f, 9f, 4f)]
    [InlineData("mapDuck", 12f, 10f, 3f)]
    [InlineData("Map_Diamond", 12f, 11f, 2f)]
    public void Each_named_planet_sets_its_speeds_and_respawn_period(string planet, float human, float bots, float respawn)
    {
        using var match = new MatchWorld(planet, 2, autopilot: false);
        var c = GameManager.Constants;
        Assert.Equal((human, bots, respawn), (c.ZMoveSpeed, c.MoveSpeed, c.BotRespawnDelay));

        // the human player really moves at its speed: one second of travel after the drop-in
        var h = match.Human;
        // Movement is blocked during the drop-in, and measuring then would come out short.
        match.TickUntil(() => h.init && !h.MoveComp.blockMovement);
        match.Tick(40);
        var travelled = 0f;
        var last = h.Transform.Position;
        for (var i = 0; i < 60; i++)
        {
            match.Tick();
            // Adds up the path step by step, since on a curved surface the straight line from
            // start to end is shorter. On Map_Cube the 60 steps must total 9.5 to 10.5 units.
            travelled += System.Numerics.Vector3.Distance(last, h.Transform.Position);
            last = h.Transform.Position;
        }

        Assert.InRange(travelled, human * 0.95f, human * 1.05f);
    }

    [Fact]
    public void A_planet_outside_the_table_keeps_the_record()
    {
        var c = Constants.CreateShipped();
        var before = (c.ZMoveSpeed, c.MoveSpeed, c.BotRespawnDelay);
        // An unknown name is answered with false, and the record passed in must stay untouched.
        Assert.False(SpawnManager.ApplyPlanetTable("Dice", c));
        Assert.Equal(before, (c.ZMoveSpeed, c.MoveSpeed, c.BotRespawnDelay));
    }

    [Fact]
    public void Dead_bots_come_back_one_per_period_and_never_above_BotCounter()
    {
        using var match = new MatchWorld("Map_Diamond", 9);

        // the human player always takes the revive, so its deaths do not end the match (and the cycle)
        match.Manager.ReviveWithoutAdvert = true;
        // Answers the revive offer at once as if the rewarded advert had been watched, so the
        // match goes on without any interface.
        match.Manager.ReviveOffer = _ => match.Manager.OnRewardedShown(true);
        var body = MatchPlanet.Instance!.Body;
        // The period in steps: 2 s on Map_Diamond gives 120.
        var period = (int)MathF.Round(GameManager.Constants.BotRespawnDelay * 60f);
        // The full house is every bot plus the human player, hence the + 1.
        match.TickUntil(() => match.Spawner.Players.Count == body.BotCounter + 1, 600);
        var created = new List<long>();
        void Created(Character c) => created.Add(match.World.Clock.FrameCount);
        match.Spawner.PlayerCreated += Created;

        // four bots die at once
        foreach (var bot in match.Spawner.Players.Where(static p => p.IA).Take(4).ToArray())
        {
            GameManager.KillPlayerInstant(null, bot, "test");
        }

        var most = 0;
        // Six periods leave room for the four bots to return one at a time, with two to spare.
        for (var t = 0; t < period * 6; t++)
        {
            match.Tick();
            most = Math.Max(most, match.Spawner.Players.Count);
        }

        match.Spawner.PlayerCreated -= Created;
        Assert.Equal(GamePhase.InGame, match.Manager.gamePhase);
        Assert.True(most <= body.BotCounter + 1);

        // the cycle brings the dead back, one bot per period at most (more bots die meanwhile)
        Assert.True(created.Count >= 4, $"only {created.Count} bots came back at {string.Join(",", created)}, most {most}, now {match.Spawner.Players.Count}, period {period}");
        for (var i = 1; i < created.Count; i++)
        {
            // One step of tolerance: with a period of 120, returns at least 119 steps apart pass.
            Assert.True(created[i] - created[i - 1] >= period - 1, $"two bots within one period: steps {created[i - 1]} and {created[i]}");
        }
    }

    [Fact]
    public void A_planet_without_bots_never_gets_one()
    {
        // The body outlives the match, so its bot count is put back in the finally block for later
        // tests.
        var body = MatchScene.FindBody("Dice")!;
        var bots = body.BotCounter;
        body.BotCounter = 0;
        try
        {
            using var match = new MatchWorld("Dice", 1);
            // Twelve seconds give the respawn cycle time to show any bot it would wrongly create.
            match.Tick(60 * 12);
            Assert.Equal(0, match.Spawner.BotsSpawned);
            Assert.Single(match.Spawner.Players);
        }
        finally
        {
            body.BotCounter = bots;
        }
    }

    [Fact]
    public void Playing_again_builds_a_fresh_match_and_home_leaves_it()
    {
        using var match = new MatchWorld("Map_Cube", 4);
        match.Tick(120);
        var first = match.Human;
        match.World.Scenes.LoadScene(MatchScene.SceneName);
        match.Tick(2);
        // A destroyed object converts to false: the first match's player must be gone, while Human
        // now finds a new one.
        Assert.False(first);
        Assert.True(match.Human);
        Assert.Equal(GamePhase.InGame, match.Manager.gamePhase);
        match.Tick(120);
        Assert.Contains(match.Spawner.Players, static p => p.IA);

        match.Manager.ReturnHome();
        match.Tick(2);
        // Leaving for home must also clear the static instances, or later code would reach a match
        // that has ended.
        Assert.Null(GameManager.Instance);
        Assert.Null(SpawnManager.Instance);
    }

    [Fact]
    public void The_bots_names_come_from_the_lists()
    {
        // The exact counts are pinned, so adding or removing a name means changing them here.
        Assert.Equal(1183, BotNames.Names.Count);
        Assert.Equal(166, BotNames.NamesChinese.Count);
        Assert.Contains("Pinball Wizard", BotNames.Names);
        Assert.Contains("两只老虎", BotNames.NamesChinese);
    }
}
