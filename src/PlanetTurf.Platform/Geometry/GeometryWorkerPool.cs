using System.Collections.Concurrent;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// A few dedicated worker threads taking jobs in order, and a completion queue that only the owner
/// empties, on its own thread. Cancelled jobs are skipped before they run and dropped after.
/// </summary>
internal sealed class GeometryWorkerPool : IDisposable
{
    private readonly Thread[] _threads;
    private readonly Queue<GeometryJob> _jobs = new();
    private readonly ConcurrentQueue<GeometryJob> _done = new();
    private readonly object _lock = new();
    private readonly CompletionSignal _signal;
    private bool _stopping;
    private int _outstanding;

    public GeometryWorkerPool(string name, int workerCount, CompletionSignal signal)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workerCount, 1);
        _signal = signal;
        _threads = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"{name} {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Requests submitted and neither delivered nor dropped yet.</summary>
    public int PendingCount => Volatile.Read(ref _outstanding);

    public void Enqueue(GeometryJob job)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _jobs.Enqueue(job);
            Interlocked.Increment(ref _outstanding);
            Monitor.Pulse(_lock);
        }
    }

    /// <summary>Runs the callbacks of the jobs finished so far; returns how many ran.</summary>
    public int RunCompletions()
    {
        // Only what is finished now: callbacks that submit new work do not extend this drain.
        int available = _done.Count;
        int ran = 0;
        for (int i = 0; i < available && _done.TryDequeue(out GeometryJob? job); i++)
        {
            Interlocked.Decrement(ref _outstanding);
            if (job.Handle.TryDeliver())
            {
                ran++;
                job.Complete();
            }
        }

        return ran;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
            _jobs.Clear();
            Monitor.PulseAll(_lock);
        }

        foreach (Thread thread in _threads)
        {
            thread.Join();
        }
    }

    private void Work()
    {
        var context = new GeometryWorkerContext();
        while (true)
        {
            GeometryJob job;
            lock (_lock)
            {
                while (_jobs.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_lock);
                }

                if (_stopping)
                {
                    return;
                }

                job = _jobs.Dequeue();
            }

            if (job.Handle.IsCancelled)
            {
                Interlocked.Decrement(ref _outstanding);
                _signal.Raise();
                continue;
            }

            job.Execute(context);
            _done.Enqueue(job);
            _signal.Raise();
        }
    }
}
