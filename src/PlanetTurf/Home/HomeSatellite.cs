using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Home;

/// <summary>Makes a satellite body tappable: a tap on its collider calls the callback.</summary>
public sealed class HomeSatellite : Component
{
    private Action? _callback;

    public void Init(Action callback) => _callback = callback;

    public void OnTapped() => _callback?.Invoke();
}
