using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// Convex hulls on a worker thread, with the same front end as <see cref="TriangulationService"/>:
/// inputs copied when the request is made, callbacks run only inside <see cref="ActivateCallbacks"/>.
/// </summary>
public sealed class HullService : IDisposable
{
    private readonly GeometryWorkerPool _pool;

    /// <param name="signal">Raised whenever a request finishes; shared, one wait serves several services.</param>
    /// <param name="step">
    /// The simulation's step counter. With it, a request made during step S is handed back by the first
    /// <see cref="ActivateCallbacks"/> at step S + <paramref name="delaySteps"/> or later, in the order the
    /// requests were made, waiting for the worker when it is late: the results arrive at steps that the
    /// simulation fixes, whatever the threads' timing. Without it, whatever has finished is handed back.
    /// </param>
    public HullService(int workerCount = 1, CompletionSignal? signal = null, Func<long>? step = null, int delaySteps = 0)
    {
        _pool = new GeometryWorkerPool("Hull worker", workerCount, signal ?? new CompletionSignal(), step, delaySteps);
    }


    /// <summary>Requests submitted and neither delivered nor dropped yet.</summary>
    public int PendingCount => _pool.PendingCount;

    /// <summary>Time the owner spent blocked at a due step on a request a worker was still computing.</summary>
    public TimeSpan OwnerWaited => _pool.OwnerWaited;

    /// <summary>Due requests no worker had started, computed by the owner at their step.</summary>
    public int RunByOwner => _pool.RunByOwner;

    /// <summary>A pause before every job on the workers (slow machines, timing checks); none by default.</summary>
    public TimeSpan WorkerPause
    {
        get => _pool.WorkerPause;
        set => _pool.WorkerPause = value;
    }

    /// <summary>Queues the convex hull of the points (see <see cref="ConvexHull"/>).</summary>
    public GeometryJobHandle ConvexHull<T>(IReadOnlyList<T> points, Func<T, Vector2> position, Action<HullResult<T>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(position);
        ArgumentNullException.ThrowIfNull(onComplete);
        var records = new T[points.Count];
        var positions = new Vector2[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            records[i] = points[i];
            positions[i] = position(points[i]);
        }

        var job = new HullJob<T>(records, positions, onComplete);
        _pool.Enqueue(job);
        return job.Handle;
    }

    /// <summary>Runs the callbacks of the requests finished so far (with a step counter: of those due), on the calling thread; returns how many ran.</summary>
    public int ActivateCallbacks()
    {
        return _pool.RunCompletions();
    }

    /// <summary>Stops the worker; requests not yet delivered are dropped.</summary>
    public void Dispose()
    {
        _pool.Dispose();
    }
}
