/*
 * Keeps an ordered list of callbacks and runs them synchronously, in the order added.
 */
namespace PlanetTurf.Territory;

/// <summary>Raised when a trail is discarded or has become territory.</summary>
public sealed class ClearTrailEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Indexing with a fresh Count lets a listener add another during the call, which then runs
        // in this same pass.
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i]();
        }
    }
}
