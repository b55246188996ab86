/*
 * Keeps registered tweens in the order they were added, advances them by the step's two time
 * deltas, then drops those no longer active.
 */
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tweens;

/// <summary>Advances the world's playing tweens once per step.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = [];

    internal TweenManager(World world)
    {
        _ = world;
    }

    public int Count => _tweens.Count;

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void Detach(Tween tween) => _tweens.Remove(tween);

    internal void Advance(float scaledDt, float unscaledDt)
    {
        // Tweens appended during the loop do not extend it; the second bound stops the index
        // running past a list that shrank.
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            _tweens[i].Advance(scaledDt, unscaledDt);
        }

        _tweens.RemoveAll(static t => !t.IsActive);
    }

    public void KillAll()
    {
        // Looping over a copy lets Detach change the list meanwhile.
        foreach (var t in _tweens.ToArray())
        {
            t.Kill();
        }

        _tweens.Clear();
    }
}
