using System.Collections.Concurrent;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// A few dedicated worker threads taking jobs in order, and a completion queue that only the owner
/// empties, on its own thread. Cancelled jobs are skipped before they run and dropped after.
/// With a step clock, results are handed over in submission order at the step each job is due,
/// waiting for a late worker, so what the owner sees never depends on the threads' timing.
/// </summary>
internal sealed class GeometryWorkerPool : IDisposable
{
    private readonly Thread[] _threads;
    private readonly Queue<GeometryJob> _jobs = new();
    private readonly ConcurrentQueue<GeometryJob> _done = new();
    private readonly object _lock = new();
    private readonly CompletionSignal _signal;
    private readonly Func<long>? _step;
    private readonly int _delay;
    private readonly Queue<GeometryJob> _submitted = new();
    private bool _stopping;
    private int _outstanding;

    public GeometryWorkerPool(string name, int workerCount, CompletionSignal signal, Func<long>? step = null, int delaySteps = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workerCount, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(delaySteps);
        _signal = signal;
        _step = step;
        _delay = delaySteps;
        _threads = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"{name} {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Each worker sleeps this long before a job: slow workers on purpose, to show that timing changes no outcome.</summary>
    public TimeSpan WorkerPause { get; set; }

    /// <summary>Requests submitted and neither delivered nor dropped yet.</summary>
    public int PendingCount => Volatile.Read(ref _outstanding);

    public void Enqueue(GeometryJob job)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            if (_step is not null)
            {
                job.DueStep = _step() + _delay;
                _submitted.Enqueue(job);
            }

            _jobs.Enqueue(job);
            Interlocked.Increment(ref _outstanding);
            Monitor.Pulse(_lock);
        }
    }

    /// <summary>Runs the callbacks of the jobs finished so far (with a step clock: of the jobs due now); returns how many ran.</summary>
    public int RunCompletions()
    {
        if (_step is not null)
        {
            return RunDue(_step());
        }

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

    /// <summary>Every job due at <paramref name="now"/>, in submission order, including jobs that callbacks submit due now.</summary>
    private int RunDue(long now)
    {
        int ran = 0;
        while (_submitted.TryPeek(out GeometryJob? job) && job.DueStep <= now)
        {
            if (!job.Handle.IsCancelled && !job.Finished)
            {
                // late: the step waits for the worker rather than letting timing decide the match
                long seen = _signal.Count;
                if (!job.Finished)
                {
                    _signal.WaitPast(seen, 100);
                }

                continue;
            }

            _submitted.Dequeue();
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
                if (_step is null)
                {
                    Interlocked.Decrement(ref _outstanding);
                }

                job.MarkFinished();
                _signal.Raise();
                continue;
            }

            var pause = WorkerPause;
            if (pause > TimeSpan.Zero)
            {
                Thread.Sleep(pause);
            }

            job.Execute(context);
            job.MarkFinished();
            if (_step is null)
            {
                _done.Enqueue(job);
            }

            _signal.Raise();
        }
    }
}
