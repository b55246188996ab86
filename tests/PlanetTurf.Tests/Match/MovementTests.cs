/*
 * Checks how characters move over a planet: they stand still while dropping in, then run on
 * without steering, and they stay upright on the surface under them. Both tests step a MatchWorld
 * and read the character's transform and its MoveComp.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class MovementTests
{
    [Fact]
    public void During_the_drop_in_the_character_does_not_advance_then_keeps_its_heading()
    {
        using var match = new MatchWorld("Map_Croissant", 3, autopilot: false);
        var human = match.Human;
        var start = human.Transform.Position;
        match.Tick(20);
        // After 20 steps, a third of a second, the drop-in must still be blocking movement.
        Assert.True(human.MoveComp.blockMovement);
        Assert.Equal(start, human.Transform.Position);
        match.TickUntil(() => !human.MoveComp.blockMovement);

        // nobody steers: the heading stays straight ahead and the character keeps going
        match.Tick(60);
        Assert.Equal(new Vector2(0f, 1f), human.MoveComp.direction);
        // At 11 units a second, one second covers far more than 5, even measured straight across a
        // curved surface.
        Assert.True(Vector3.Distance(start, human.Transform.Position) > 5f);
    }

    [Fact]
    public void Every_probe_lands_on_the_surface_of_a_tilted_body()
    {
        using var match = new MatchWorld("Map_Diamond", 8);
        var missed = 0;
        void Count(LogLevel level, string message) => missed += message == "NO RAYCAST" ? 1 : 0;
        // The log event is static and would keep the handler beyond this match, so the finally
        // block removes it.
        Log.MessageLogged += Count;
        try
        {
            match.Tick(60 * 10);
        }
        finally
        {
            Log.MessageLogged -= Count;
        }

        foreach (var player in match.Spawner.Players.Where(static p => p && p.init))
        {
            Assert.True(player.MoveComp.hit.HasCollider);
            // A dot product above 0.9 allows a tilt of about 25 degrees between the character and
            // the surface normal.
            Assert.True(Vector3.Dot(player.Transform.Up, player.MoveComp.Normal) > 0.9f);
        }

        Assert.Equal(0, missed);
    }
}
