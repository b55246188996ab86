/*
 * Keeps a list of callbacks and runs them synchronously in the order they were added.
 */
namespace PlanetTurf.Territory;

/// <summary>Raised on every second trail point; bots add a steering obstacle.</summary>
public sealed class PointAddedEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Count is read again on each step, so a listener added during the pass is called too.
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i]();
        }
    }
}
