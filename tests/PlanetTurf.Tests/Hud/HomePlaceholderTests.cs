/*
 * Loads the home scene in a headless world and checks that it adds the last session's stars to the
 * total and that its button leads into a new match. The constructor swaps in an empty preference
 * store before the services and the game are set up on it, and Dispose puts the shared state back.
 */
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Planet;
using PlanetTurf.Tests.Match;

namespace PlanetTurf.Tests.Hud;

/// <summary>
/// These tests replace process-wide statics; xUnit does not run tests of one collection in
/// parallel.
/// </summary>
[Collection(SharedStateCollection.Name)]
public sealed class HomePlaceholderTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the earlier store.
    /// </summary>
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;

    public HomePlaceholderTests()
    {
        _world.MakeCurrent();
        PreferenceStore.Shared = new PreferenceStore();
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false }, PreferenceStore.Shared, new AnalyticsLog(null));
        GameApp.Configure(_world, new CommandLineOptions { Headless = true, Planet = "Map_Cube", Seed = 3 });
    }

    public void Dispose()
    {
        WorldCleanup.DestroyAll(_world);
        PreferenceStore.Shared = _previousStore;
        GameManager.Constants = Constants.CreateShipped();
    }

    [Fact]
    public void Home_banks_the_last_match_and_its_button_starts_the_next_match()
    {
        Save.SetStars(7);
        Save.SetLastSessionStars(12);

        _world.Scenes.LoadScene(HomePlaceholderScene.SceneName);
        _world.EndFrame();

        // 7 + 12 = 19, and the session count drops to 0, so a second visit home cannot add the
        // same stars again.
        Assert.Equal((19, 0), (Save.GetStars(), Save.GetLastSessionStars()));
        var button = _world.Objects.First(static o => o.Name == "NextMatch").GetComponent<UiButton>()!;
        button.Click();
        _world.Tick();

        Assert.Equal(MatchScene.SceneName, _world.Scenes.ActiveScene);
        Assert.NotNull(GameManager.Instance);
    }
}
