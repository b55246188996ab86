/*
 * Follows the stars of the last match from the save into the home screen, where they are banked or
 * spent on unlocking planets, and the full capture that opens the next planet for free. Tests set
 * the stars, the unlock counter and the capture flag before Open, since that starts the flow. The
 * flags blockInput, IsBankingOrUnlocking and IsRevealing tell what is running; tests that
 * interrupt a flow tick just far enough to be inside it and assert that first.
 */
using PlanetTurf.Home;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Home;

[Collection(SharedStateCollection.Name)]
public sealed class HomeRewardTests : IDisposable
{
    private readonly HomeWorld _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 120)]
    [InlineData(3, 200)]
    public void The_bubble_prices_the_next_planet_from_the_curve_at_the_unlock_counter(int unlocked, int price)
    {
        // The counter holds the number of open planets, so 1 asks for the price of the second.
        _run.Prefs.SetInt(PlanetsData.planetUnlockedCounter, unlocked);
        Save.SetStars(5);
        _run.Open();

        Assert.Equal(price, HomeManager.NextPlanetPrice());
        Assert.Equal($"5 / {price}", _run.Find("Price").GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void Stars_below_the_price_are_banked_at_once_and_the_counter_counts_up_as_they_land()
    {
        Save.SetStars(7);
        Save.SetLastSessionStars(12);
        var home = _run.Open();

        // The save already holds 7 + 12 = 19 after the first step, while the shown amount still
        // starts at 7 and catches up later.
        Assert.Equal((19, 0), (Save.GetStars(), Save.GetLastSessionStars()));
        Assert.Equal(7, home.ActualMoney);
        var seen = new List<int>();
        var blocked = false;
        for (var i = 0; i < 240; i++)
        {
            _run.World.Tick();
            seen.Add(home.ActualMoney);
            // Collected over the run, because the block is lifted again before the loop ends.
            blocked |= home.blockInput;
        }

        Assert.True(blocked, "the flight blocks the carousel");
        Assert.False(home.blockInput);
        Assert.Equal(19, home.ActualMoney);
        Assert.Contains(seen, static m => m is > 7 and < 19);
        Assert.Equal(1, PlanetsData.GetTotalPlanetUnlocked());
        Assert.Equal("19", _run.Find("Count").GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void Home_can_go_away_while_stars_fly()
    {
        Save.SetLastSessionStars(30);
        var home = _run.Open();
        _run.World.Tick(70);
        Assert.True(home.blockInput, "no stars were flying");

        // the records panel's watch button leaves home like this, stars in the air
        global::PlanetTurf.Platform.Runtime.World.Destroy(home.SceneObject);
        _run.World.EndFrame();
        Assert.Null(HomeManager.Instance);
    }

    [Fact]
    public void The_carousel_ignores_the_wheel_and_drags_while_stars_fly_and_answers_after()
    {
        // Three open planets leave one to unlock; with four the stars would not be shown and there
        // would be no flight to test.
        _run.Prefs.SetInt(PlanetsData.planetUnlockedCounter, 4 - 1);
        Save.SetLastSessionStars(30);
        var home = _run.Open();
        _run.World.Tick(70);
        Assert.True(home.blockInput);

        _run.World.Input.AddWheel(1f);
        _run.World.Input.SetPointer(new System.Numerics.Vector2(640f, 200f), true);
        _run.World.Tick();
        _run.World.Input.SetPointer(new System.Numerics.Vector2(640f, 600f), true);
        _run.World.Tick();
        _run.World.Input.SetPointer(new System.Numerics.Vector2(640f, 600f), false);
        _run.World.Tick(10);
        Assert.Equal(0f, home.SelectPlanetID, 3);

        _run.Settle();
        _run.World.Input.AddWheel(1f);
        _run.World.Tick(60);
        // One wheel step after the flight gives planet 1, so the input ignored during it was not
        // saved up.
        Assert.Equal(1, home.ActualPlanetID);
    }

    /// <summary>
    /// Prices are paid in turn: 200 covers 60 and 120 and leaves 20, and 40 + 20 pays the first
    /// exactly. 400 pays all three prices, 380 together, and the remaining 20 are not banked
    /// because no planet is left to unlock.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 3, 20)]
    [InlineData(40, 20, 2, 0)]
    [InlineData(0, 400, 4, 0)]
    public void A_large_win_unlocks_planets_one_after_the_other_and_banks_the_surplus(int stars, int won, int unlocked, int banked)
    {
        Save.SetStars(stars);
        Save.SetLastSessionStars(won);
        _run.Open();
        var counters = new List<int>();
        for (var i = 0; i < 1200; i++)
        {
            _run.World.Tick();
            // Notes the counter only when it changes, so opening two planets in one step would
            // leave a gap in the sequence.
            if (counters.Count == 0 || counters[^1] != PlanetsData.GetTotalPlanetUnlocked())
            {
                counters.Add(PlanetsData.GetTotalPlanetUnlocked());
            }
        }

        Assert.Equal(Enumerable.Range(1, unlocked), counters);
        Assert.Equal((banked, 0), (Save.GetStars(), Save.GetLastSessionStars()));
        Assert.Equal(unlocked - 1, _run.Home.ActualPlanetID);
        Assert.Equal(PlanetManager.Instance!.GetPlanetName(unlocked - 1), PlanetsData.GetLastPlanetSelected());
    }

    [Fact]
    public void With_every_planet_open_the_last_match_stars_are_neither_banked_nor_shown()
    {
        _run.Prefs.SetInt(PlanetsData.planetUnlockedCounter, 4);
        // These 50 stars would be added to the 3 if a planet were still locked; here the save must
        // stay at 3.
        _run.Prefs.SetInt(Save.starsLastSessionPref, 50);
        Save.SetStars(3);
        _run.Open();
        _run.Settle();

        Assert.Equal(3, Save.GetStars());
        Assert.False(_run.Shown("LockNextPlanetBubbleContainer"));
    }

    [Fact]
    public void A_first_full_capture_of_the_newest_planet_opens_the_next_for_free()
    {
        Save.SetStars(10);
        PlanetsData.GetData("Map_Cube").score = 100f;
        // Has to be set before Open, which acts on it; the flow clears the flag again, so the same
        // capture does not open a second planet.
        PlanetManager.Ensure(_run.World).unlock100PercentPlanet = true;
        var home = _run.Open();
        _run.World.Tick(90);
        Assert.True(home.IsRevealing);
        _run.Settle();

        Assert.Equal(2, PlanetsData.GetTotalPlanetUnlocked());
        Assert.Equal(10, Save.GetStars());
        Assert.False(PlanetManager.Instance!.unlock100PercentPlanet);
        Assert.True(_run.Shown("PlaySatellite") || home.ActualPlanetID == 1);
    }

    [Fact]
    public void A_full_capture_of_an_older_planet_unlocks_nothing_and_the_stars_are_banked()
    {
        _run.Prefs.SetInt(PlanetsData.planetUnlockedCounter, 2);
        // Map_Cube is the first of two open planets, not the newest, so its full capture opens
        // nothing.
        PlanetsData.SetPlanetSelected("Map_Cube");
        PlanetsData.GetData("Map_Cube").score = 100f;
        Save.SetLastSessionStars(5);
        PlanetManager.Ensure(_run.World).unlock100PercentPlanet = true;
        _run.Open();
        _run.Settle();

        Assert.Equal(2, PlanetsData.GetTotalPlanetUnlocked());
        Assert.Equal((5, 0), (Save.GetStars(), Save.GetLastSessionStars()));
        Assert.True(_run.Shown("PlaySatellite"));
    }

    [Fact]
    public void Play_during_banking_and_unlocking_finishes_them_and_starts_the_match_on_the_new_planet()
    {
        Save.SetLastSessionStars(200);
        var home = _run.Open();
        _run.World.Tick(20);
        Assert.True(home.blockInput);
        Assert.True(home.IsBankingOrUnlocking);

        // The click completes the pending flow at once: 200 - 60 - 120 leaves 20 with three
        // planets open, and the match starts on the third.
        _run.Click("NextMatch");
        _run.World.Tick();

        Assert.Equal((3, 20, 0), (PlanetsData.GetTotalPlanetUnlocked(), Save.GetStars(), Save.GetLastSessionStars()));
        Assert.Equal(MatchScene.SceneName, _run.World.Scenes.ActiveScene);
        Assert.Equal("mapDuck", MatchPlanet.Instance!.Body.planetName);
        // ID is -1 because the main body is played; starting the first satellite gives 0 instead.
        Assert.Equal(-1, HomeManager.ID);
    }

    [Fact]
    public void Play_during_the_completion_reveal_is_ignored()
    {
        PlanetsData.GetData("Map_Cube").score = 100f;
        PlanetManager.Ensure(_run.World).unlock100PercentPlanet = true;
        var home = _run.Open();
        _run.World.Tick(70);
        Assert.True(home.IsRevealing);

        _run.Click("NextMatch");
        _run.World.Tick();

        Assert.Equal(HomeScene.SceneName, _run.World.Scenes.ActiveScene);
        Assert.True(home.IsRevealing);
    }

    /// <summary>
    /// Icons times value plus ones gives the stars back: 101 is 33 * 3 + 2. 50 stars still fly as
    /// single ones, while 120 are carried by 40 icons worth 3.
    /// </summary>
    [Theory]
    [InlineData(120, 40, 3, 0)]
    [InlineData(101, 33, 3, 2)]
    [InlineData(50, 50, 1, 0)]
    [InlineData(1, 1, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    public void At_most_about_fifty_star_icons_fly(int stars, int icons, int value, int ones)
    {
        Assert.Equal((icons, value, ones), HomeLayout.StarFlight(stars));
    }
}
