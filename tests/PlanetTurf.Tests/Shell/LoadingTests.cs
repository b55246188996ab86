using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Shell;

/// <summary>The game's start as the shipped start-up builds it: the first scene, the cover, home, and the keys on home.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class LoadingTests : IDisposable
{
    private readonly World _world = new();
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;
    private int _gameLoads;

    public LoadingTests()
    {
        _world.MakeCurrent();
        PreferenceStore.Shared = new PreferenceStore();
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false }, PreferenceStore.Shared, new AnalyticsLog(null));
        var options = CommandLine.Parse([], out _)!;
        GameApp.Configure(_world, options);

        // the match itself is not these tests' business: "Game" only counts that it was built
        _world.Scenes.Register(MatchScene.SceneName, _ => _gameLoads++);
        GameApp.Start(_world, options);
    }

    public void Dispose()
    {
        WorldCleanup.DestroyAll(_world);
        PreferenceStore.Shared = _previousStore;
    }

    // the cover also waits for the planets' preparation on a worker: give it real time
    private void TickUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            _world.Tick();
            Thread.Sleep(1);
        }

        Assert.True(condition(), "condition not met in time");
    }

    [Fact]
    public void The_first_scene_covers_with_time_frozen_then_goes_home_and_a_double_request_loads_once()
    {
        _world.Tick();
        var loading = LoadingScreen.Instance!;
        Assert.True(loading.Loading);
        Assert.True(loading.loadingScreenCanvas!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // the cover's own delay runs on real time although game time stands still
        _world.Tick(60);
        Assert.Equal(GameApp.StartScene, _world.Scenes.ActiveScene);
        TickUntil(() => _world.Scenes.ActiveScene == LoadingScreen.HomeScene);
        Assert.True(_world.Clock.UnscaledTime >= 2.0);
        Assert.False(loading.Loading);
        Assert.False(loading.loadingScreenCanvas.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(loading, LoadingScreen.Instance);

        LoadingScreen.Load(_world, MatchScene.SceneName, 0.75f);
        LoadingScreen.Load(_world, MatchScene.SceneName, 0.75f);
        TickUntil(() => _gameLoads > 0);
        _world.Tick(120);
        Assert.Equal(1, _gameLoads);
    }

    [Fact]
    public void On_home_enter_starts_a_match_and_escape_asks_before_quitting()
    {
        TickUntil(() => _world.Scenes.ActiveScene == LoadingScreen.HomeScene);
        _world.Tick(40);

        _world.Input.TapKey(Key.Escape);
        _world.Tick();
        var dialog = QuitUI.Instance!;
        Assert.True(dialog.IsQuit);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(_world.QuitRequested);

        // a second Escape leaves the dialog open; Cancel closes it, then Enter starts the match
        _world.Tick(30);
        _world.Input.TapKey(Key.Escape);
        _world.Tick(2);
        Assert.True(dialog.IsQuit);
        dialog.Cancel!.Click();
        _world.Tick();
        Assert.False(dialog.IsQuit);
        Assert.False(_world.QuitRequested);
        _world.Input.TapKey(Key.Enter);
        TickUntil(() => _gameLoads > 0);

        // from a new home: Escape, then Enter on the dialog quits
        _world.Scenes.LoadScene(LoadingScreen.HomeScene);
        _world.Tick(30);
        _world.Input.TapKey(Key.Escape);
        _world.Tick(30);
        _world.Input.TapKey(Key.Enter);
        _world.Tick();
        Assert.True(_world.QuitRequested);
    }

    [Fact]
    public void The_event_bus_calls_a_callback_once_however_often_it_subscribed()
    {
        var bus = EventManager.GetInstance;
        var calls = new List<object>();
        Event_CallBack cb = calls.Add;
        bus.AddEventListener("PLAYAI", cb);
        bus.AddEventListener("PLAYAI", cb);
        bus.DispatchEvent("PLAYAI", 1);
        bus.DispatchEvent("nobody listens", 2);
        Assert.Equal([1], calls);

        bus.RemoveEventListener("PLAYAI", cb);
        Assert.Empty(bus.callbackList);
        bus.DispatchEvent("PLAYAI", 3);
        Assert.Equal([1], calls);
    }
}
