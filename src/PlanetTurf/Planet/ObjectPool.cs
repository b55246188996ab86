using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

/// <summary>
/// Copies of one template kept under the pool object. A copy is free while inactive and in use while
/// active; users give it back by deactivating it. An exhausted pool grows.
/// </summary>
public sealed class ObjectPool : Component
{
    private SceneObject[]? _pool;
    private int _poolSize;
    private int _index = -1;

    public Template? templateObject;

    public int initialSize = 24;

    public int reallocationSize = 24;

    public SceneObject[]? pool
    {
        get => _pool;
        set
        {
            _pool = value;
            _poolSize = value?.Length ?? 0;
        }
    }

    public int PoolSize => _poolSize;

    protected override void Start() => EnsureAllocated();

    public SceneObject GetNext()
    {
        EnsureAllocated();
        while (true)
        {
            if (_poolSize >= 2)
            {
                for (var looked = 0; looked < _poolSize - 1; looked++)
                {
                    _index = (_index + 1) % _poolSize;
                    var candidate = _pool![_index];
                    if (!candidate.ActiveSelf)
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
        where T : class
    {
        var obj = GetNext();
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"The pool's template has no {typeof(T).Name}");
    }

    private void EnsureAllocated()
    {
        if (_pool is null)
        {
            Reallocate();
        }

        _poolSize = _pool!.Length;
    }

    private void Reallocate()
    {
        if (templateObject is null)
        {
            throw new InvalidOperationException($"The pool \"{Name}\" has no template");
        }

        var oldSize = _pool?.Length ?? 0;
        var grow = _pool is null ? Math.Max(1, initialSize) : Math.Max(1, reallocationSize);
        var next = new SceneObject[oldSize + grow];
        if (_pool is not null)
        {
            Array.Copy(_pool, next, oldSize);
        }

        for (var i = oldSize; i < next.Length; i++)
        {
            next[i] = CreatePoolObject();
        }

        _pool = next;
        _poolSize = next.Length;
    }

    private SceneObject CreatePoolObject()
    {
        var copy = templateObject!.Instantiate(Transform);
        copy.SetActive(false);
        return copy;
    }
}
