/*
 * Checks who dies and who is credited when a character touches a ribbon, and how long a ribbon
 * takes to burn. The tests wait for a real ribbon to grow, then call OnTrailContact with one of
 * its colliders instead of steering characters into it. A contact may start a burn that kills the
 * ribbon's owner only some steps later, so the tests tick on until the human player is dead or a
 * step limit is reached. The seed is fixed, which gives the compared burns the same starting
 * match.
 */
using PlanetTurf.Match;
using PlanetTurf.Match.Features;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class KillRulesTests
{
    /// <summary>
    /// The index into trail.shapes decides the case: low indexes are the oldest stretches, and
    /// those counted from the end are the newest.
    /// </summary>
    public enum Contact
    {
        /// <summary>The human player runs into an old stretch of its own ribbon.</summary>
        OwnOldStretch,

        /// <summary>The human player's body touches the two stretches just laid under it.</summary>
        OwnNewestStretches,

        /// <summary>A bot crosses the human player's ribbon.</summary>
        OtherTrail,

        /// <summary>A bot touches the ribbon of the human player in fever.</summary>
        TrailInFever,

        /// <summary>A bot crosses the ribbon, but the human player gets home before it has burnt.</summary>
        VictimHomeFirst,
    }

    /// <summary>
    /// Columns after the contact: toucher dies, owner dies, toucher's kills, owner's kills. The
    /// owner is the human player in each row. OtherTrail, for example, leaves the bot alive with
    /// one kill and the human dead; TrailInFever turns this round.
    /// </summary>
    [Theory]
    [InlineData(Contact.OwnOldStretch, true, true, 0, 0)]
    [InlineData(Contact.OwnNewestStretches, false, false, 0, 0)]
    [InlineData(Contact.OtherTrail, false, true, 1, 0)]
    [InlineData(Contact.TrailInFever, true, false, 0, 1)]
    [InlineData(Contact.VictimHomeFirst, false, false, 0, 0)]
    public void A_trail_contact_ends_as_the_rules_say(Contact contact, bool toucherDies, bool ownerDies, int toucherKills, int ownerKills)
    {
        using var match = new MatchWorld("Map_Cube", 11, autopilot: false);
        var human = match.Human;
        // Eight stretches with enabled boxes keep the old indexes 1 and 2 well apart from the last
        // two, and a started bot must exist for ReadyBot to return one.
        match.TickUntil(() => human.trail3D is { } t && t.shapes.Count(static s => s.collider is { BoxEnabled: true }) >= 8
            && match.Spawner.Players.Any(static p => p && p.IA && p.init));
        var trail = human.trail3D!;
        var bot = match.ReadyBot();
        var toucher = contact is Contact.OwnOldStretch or Contact.OwnNewestStretches ? human : bot;
        // Counts only the human player's captures; bots may capture during the same steps.
        var captures = 0;
        void Count(Character c) => captures += c == human ? 1 : 0;
        GameManager.CaptureMade += Count;
        var deaths = new List<string>();
        void Died(Character? k, Character v, string cause) => deaths.Add($"{v.Name} by {k?.Name}: {cause}");
        GameManager.PlayerKilled += Died;
        var ringBefore = human.Mirror!.Zones[0].ZonePoints.Count;
        try
        {
            switch (contact)
            {
                case Contact.OwnOldStretch:
                    human.OnTrailContact(trail.shapes[1].collider!);
                    break;
                case Contact.OwnNewestStretches:
                    human.OnTrailContact(trail.shapes[^1].collider!);
                    human.OnTrailContact(trail.shapes[^2].collider!);
                    // Checked before any tick, so the contact itself must not have lit the ribbon.
                    Assert.False(trail.IsBurning);
                    break;
                case Contact.OtherTrail:
                    bot.OnTrailContact(trail.shapes[2].collider!);
                    break;
                case Contact.TrailInFever:
                    human.StartFever(Character.FeverDuration);
                    bot.OnTrailContact(trail.shapes[2].collider!);
                    // A ribbon in fever kills on contact: the bot is dead without a single step,
                    // and no burn begins.
                    Assert.True(bot.Dead);
                    Assert.False(trail.IsBurning);
                    break;
                case Contact.VictimHomeFirst:
                    bot.OnTrailContact(trail.shapes[2].collider!);
                    Assert.True(trail.IsBurning);
                    // One step lets the burn run without finishing, so the homecoming below meets
                    // a ribbon that is alight.
                    match.Tick();
                    // Entering the home zone is reported by hand. It must drop the ribbon at once,
                    // which takes away what the burn would have followed to the player.
                    human.Mirror!.OnZoneEnter(human.Mirror.Zones[0]);
                    Assert.Null(human.trail3D);
                    break;
            }

            // a burn of this ribbon takes well under a second; stop at the death so that later play does not count
            for (var i = 0; i < 60 && !human.Dead; i++)
            {
                // Rows in which the human survives run all 60 steps, one second, which shows that
                // no late death follows.
                match.Tick();
            }
        }
        finally
        {
            GameManager.CaptureMade -= Count;
            GameManager.PlayerKilled -= Died;
        }

        // A dead bot may already be destroyed, and a destroyed object converts to false, so being
        // gone counts as dead.
        Assert.True(toucherDies == (toucher.Dead || !toucher), $"toucher dead {toucher.Dead} gone {!toucher} deaths: {string.Join("; ", deaths)}");
        Assert.Equal(ownerDies, human.Dead);
        // When the human touched its own ribbon, toucher and owner are one character, and the
        // ownerKills check below covers it.
        if (toucher != human)
        {
            Assert.Equal(toucherKills, toucher.KillsCounter);
        }

        Assert.Equal(ownerKills, human.KillsCounter);
        if (contact == Contact.VictimHomeFirst)
        {
            // Getting home with a burning ribbon earns no land: no capture is reported and the
            // home ring keeps its number of points.
            Assert.Equal(0, captures);
            Assert.Equal(ringBefore, human.Mirror!.Zones[0].ZonePoints.Count);
        }
    }

    /// <summary>
    /// Returns the steps from a bot's contact to the human's death. nearStart picks the second
    /// oldest stretch, otherwise the fourth from the end; forgiving switches the slower burn on
    /// first.
    /// </summary>
    private static int BurnSteps(bool nearStart, bool forgiving = false)
    {
        using var match = new MatchWorld("Map_Cube", 11, autopilot: false);
        if (forgiving)
        {
            var root = new SceneObject("FeatureManager");
            root.AddComponent<FeatureManager>();
            // The feature hangs below the FeatureManager object in the Validated state, and one
            // step later the match switch must be on.
            new SceneObject("ForgivingDeath", root.Transform).AddComponent<ForgivingDeath>().state = AbstractFeature.State.Validated;
            match.Tick();
            Assert.True(MatchSwitches.ForgivingDeath);
        }

        var human = match.Human;
        // With 30 stretches the two contact points differ clearly: at least 28 stretches follow
        // index 1, but only 3 follow the fourth from the end.
        match.TickUntil(() => human.trail3D is { } t && t.shapes.Count(static s => s.collider is { BoxEnabled: true }) >= 30);
        var trail = human.trail3D!;
        var bot = match.ReadyBot();
        bot.OnTrailContact((nearStart ? trail.shapes[1] : trail.shapes[^4]).collider!);
        var steps = 0;
        // The limit of 1800 steps, 30 s, keeps a burn that never kills from looping forever; the
        // assertion after the loop then fails.
        while (!human.Dead && steps < 1800)
        {
            match.Tick();
            steps++;
        }

        Assert.True(human.Dead);
        return steps;
    }

    [Fact]
    public void With_ForgivingDeath_on_the_human_ribbon_burns_three_times_slower()
    {
        // Both runs use the same contact index, so the switch makes the difference. If the plain
        // burn took 20 steps, the forgiving one would need at least 60.
        var plain = BurnSteps(nearStart: true);
        var forgiving = BurnSteps(nearStart: true, forgiving: true);

        // a third of the speed, and the ribbon still grows while it burns: at least three times as long
        Assert.True(forgiving >= plain * 3, $"{forgiving} steps with the switch, {plain} without");
    }

    [Fact]
    public void A_burn_from_near_the_start_takes_longer_than_one_near_the_end()
    {
        // The fire has to travel from the contact to the player, so more ribbon in between means
        // more steps.
        Assert.True(BurnSteps(nearStart: true) > BurnSteps(nearStart: false));
    }
}
