using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// Triangulates on a few worker threads. A request copies its inputs when it is made (positions are
/// read on the caller's thread; workers never touch the records), and its callback runs only inside
/// <see cref="ActivateCallbacks"/>, which the owner calls once per frame on the main loop.
/// </summary>
public sealed class TriangulationService : IDisposable
{
    private readonly GeometryWorkerPool _pool;

    /// <param name="signal">Raised whenever a request finishes; shared, one wait serves several services.</param>
    /// <param name="step">
    /// The simulation's step counter. With it, a request made during step S is handed back by the first
    /// <see cref="ActivateCallbacks"/> at step S + <paramref name="delaySteps"/> or later, in the order the
    /// requests were made, waiting for the worker when it is late: the results arrive at steps that the
    /// simulation fixes, whatever the threads' timing. Without it, whatever has finished is handed back.
    /// </param>
    public TriangulationService(int workerCount = 2, CompletionSignal? signal = null, Func<long>? step = null, int delaySteps = 0)
    {
        _pool = new GeometryWorkerPool("Triangulation worker", workerCount, signal ?? new CompletionSignal(), step, delaySteps);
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

    /// <summary>
    /// Queues a constrained Delaunay triangulation (see <see cref="Triangulator"/>); every output
    /// vertex carries the record it came from. Failures arrive as a result with a status and message.
    /// </summary>
    public GeometryJobHandle Triangulate<T>(
        IReadOnlyList<T> outer,
        IReadOnlyList<IReadOnlyList<T>>? holes,
        IReadOnlyList<T>? points,
        Func<T, Vector2> position,
        Action<TriangulationResult<T>> onComplete) => Enqueue(outer, holes, points, null, position, onComplete);

    /// <summary>
    /// As above, with free points read once for many requests: only the contours are copied now. The
    /// result (vertices, sources) is the one the list of the same points would give.
    /// </summary>
    public GeometryJobHandle TriangulateShared<T>(
        IReadOnlyList<T> outer,
        IReadOnlyList<IReadOnlyList<T>>? holes,
        TriangulationPoints<T> points,
        Func<T, Vector2> position,
        Action<TriangulationResult<T>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(points);
        return Enqueue(outer, holes, null, points, position, onComplete);
    }

    /// <summary>Runs the callbacks of the requests finished so far (with a step counter: of those due), on the calling thread; returns how many ran.</summary>
    public int ActivateCallbacks()
    {
        return _pool.RunCompletions();
    }

    /// <summary>Stops the workers; requests not yet delivered are dropped.</summary>
    public void Dispose()
    {
        _pool.Dispose();
    }

    /// <summary>Copies the contours (and the listed free points) now, on the caller's thread, and queues the job.</summary>
    private GeometryJobHandle Enqueue<T>(
        IReadOnlyList<T> outer,
        IReadOnlyList<IReadOnlyList<T>>? holes,
        IReadOnlyList<T>? points,
        TriangulationPoints<T>? shared,
        Func<T, Vector2> position,
        Action<TriangulationResult<T>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(outer);
        ArgumentNullException.ThrowIfNull(position);
        ArgumentNullException.ThrowIfNull(onComplete);
        int holeCount = holes?.Count ?? 0;
        var holeLengths = new int[holeCount];
        int contourCount = outer.Count;
        for (int h = 0; h < holeCount; h++)
        {
            holeLengths[h] = holes![h].Count;
            contourCount += holeLengths[h];
        }

        int total = contourCount + (points?.Count ?? 0);
        var records = new T[total];
        var positions = new Vector2[total];
        int k = Copy(outer, position, records, positions, 0);
        for (int h = 0; h < holeCount; h++)
        {
            k = Copy(holes![h], position, records, positions, k);
        }

        if (points != null)
        {
            Copy(points, position, records, positions, k);
        }

        var job = new TriangulationJob<T>(records, positions, outer.Count, holeLengths, contourCount, shared, onComplete);
        _pool.Enqueue(job);
        return job.Handle;
    }

    private static int Copy<T>(IReadOnlyList<T> list, Func<T, Vector2> position, T[] records, Vector2[] positions, int k)
    {
        for (int i = 0; i < list.Count; i++)
        {
            records[k] = list[i];
            positions[k] = position(list[i]);
            k++;
        }

        return k;
    }
}
