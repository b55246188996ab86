/*
 * Drives the title card with simulated pointer and key input and checks clicks and the quit
 * request. The constructor builds a world with a UiEventSystem, loads the card as the start scene
 * and ticks once, so the test finds it already built. Input is only set between ticks; a
 * World.Tick must follow before its effect can be checked.
 */
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Shell;

namespace PlanetTurf.Tests.Shell;

public sealed class TitleCardTests : IDisposable
{
    private readonly World _world = new();

    public TitleCardTests()
    {
        _world.MakeCurrent();
        _world.Service<UiEventSystem>();
        _world.Scenes.Register(GameApp.StartScene, TitleCard.Build);
        _world.Scenes.LoadScene(GameApp.StartScene);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_pointer_press_and_release_over_the_button_clicks_it_and_the_back_key_quits()
    {
        var card = _world.FindObjectOfType<TitleCard>()!;
        var clicks = 0;
        card.PlayButton!.Clicked += () => clicks++;
        var rect = UiLayout.GetScreenRect(card.PlayButton.SceneObject.GetComponent<UiRect>()!, _world.Input.ScreenSize);

        // Press and release go into separate ticks, because a press overwritten before a tick
        // would never be seen.
        _world.Input.SetPointer(rect.Center, true);
        _world.Tick();
        _world.Input.SetPointer(rect.Center, false);
        _world.Tick();
        Assert.Equal(1, clicks);

        // a press that starts elsewhere and is released over the button is no click
        _world.Input.SetPointer(rect.Center + new System.Numerics.Vector2(0f, -300f), true);
        _world.Tick();
        _world.Input.SetPointer(rect.Center, false);
        _world.Tick();
        Assert.Equal(1, clicks);

        // Checked before the key so that the quit is known to come from Escape and not from the
        // pointer steps.
        Assert.False(_world.QuitRequested);
        _world.Input.SetKey(Key.Escape, true);
        _world.Tick();
        Assert.True(_world.QuitRequested);
    }
}
