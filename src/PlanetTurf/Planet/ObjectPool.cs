/*
 * Finds a free copy by walking the array in a circle from the last slot tried, with a copy's own
 * inactive state as the only mark that it is free. When a pass finds none, the array grows and the
 * walk goes on into the new slots. The first request builds the array, so the template must be set
 * by then.
 */
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

/// <summary>
/// Copies of one template, handed out active and given back by deactivating them; grows when all
/// are in use.
/// </summary>
public sealed class ObjectPool : Component
{
    public Template? templateObject;
    public int initialSize = 24;
    public int reallocationSize = 24;

    private SceneObject[]? _pool;
    private int _poolSize;
    private int _index = -1;

    public SceneObject[]? pool
    {
        get => _pool;
        set
        {
            _pool = value;
            _poolSize = value?.Length ?? 0;
        }
    }

    public SceneObject GetNext()
    {
        if (_pool is null)
        {
            Reallocate();
        }

        while (true)
        {
            // Once a copy has been handed out, a pass tries all slots but the one the index stood
            // on: 23 of 24. A single slot is not scanned, so such a pool grows first.
            if (_poolSize >= 2)
            {
                for (var k = 0; k < _poolSize - 1; k++)
                {
                    _index = (_index + 1) % _poolSize;
                    var candidate = _pool![_index];
                    if (candidate && !candidate.ActiveSelf)
                    {
                        candidate.SetActive(true);
                        return candidate;
                    }
                }
            }

            Reallocate();
        }
    }

    public T GetNext<T>()
        where T : class => GetNext().GetComponent<T>() ?? throw new InvalidOperationException($"Pooled object has no {typeof(T).Name}");

    private void Reallocate()
    {
        var old = _pool ?? [];
        var grow = _pool is null ? initialSize : reallocationSize;
        // Adds at least one slot even for a size of zero, or the loop in GetNext would never end.
        var next = new SceneObject[old.Length + Math.Max(1, grow)];
        Array.Copy(old, next, old.Length);
        for (var i = old.Length; i < next.Length; i++)
        {
            next[i] = CreatePoolObject();
        }

        _pool = next;
        _poolSize = next.Length;
    }

    private SceneObject CreatePoolObject()
    {
        var template = templateObject ?? throw new InvalidOperationException("Object pool without template");
        var obj = template.Instantiate();
        obj.Transform.SetParent(Transform, false);
        obj.SetActive(false);
        return obj;
    }
}
