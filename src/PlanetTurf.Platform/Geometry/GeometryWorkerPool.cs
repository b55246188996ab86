using System.Collections.Concurrent;
using System.Diagnostics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// A few dedicated worker threads taking jobs in order, and a completion queue that only the owner
/// empties, on its own thread. Cancelled jobs are skipped before they run and dropped after.
/// With a step clock, results are handed over in submission order at the step each job is due; a due
/// job no worker has taken yet is run by the owner itself, and one a worker is running is waited for,
/// so what the owner sees never depends on the threads' timing.
/// </summary>
internal sealed class GeometryWorkerPool : IDisposable
{
    // A worker looks for more work this many times before it sleeps: jobs come in bursts (a hull, then
    // the triangulations it leads to), and waking a sleeping thread costs more than a short spin.
    private const int IdleSpins = 64;

    private readonly Thread[] _threads;
    private readonly ConcurrentQueue<GeometryJob> _jobs = new();
    private readonly ConcurrentQueue<GeometryJob> _done = new();
    private readonly object _wake = new();
    private readonly CompletionSignal _signal;
    private readonly Func<long>? _step;
    private readonly int _delay;
    private readonly Queue<GeometryJob> _submitted = new();
    private GeometryWorkerContext? _ownerContext;
    private volatile bool _stopping;
    private int _outstanding;

    // workers asleep (or about to be) that no one has woken yet; wake tokens hand a wake-up to any of them
    private int _idle;
    private int _wakeTokens;
    private long _waitTicks;
    private int _ranByOwner;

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

    /// <summary>Time the owner spent blocked on a job a worker was still running.</summary>
    public TimeSpan OwnerWaited => Stopwatch.GetElapsedTime(0, Volatile.Read(ref _waitTicks));

    /// <summary>Due jobs no worker had taken yet, run by the owner when it needed them.</summary>
    public int RunByOwner => Volatile.Read(ref _ranByOwner);

    public void Enqueue(GeometryJob job)
    {
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (_step is not null)
        {
            job.DueStep = _step() + _delay;
            _submitted.Enqueue(job);
        }

        Interlocked.Increment(ref _outstanding);
        _jobs.Enqueue(job);

        // pairs with the worker's announcement that it goes idle: one of the two sees the other
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref _idle) > 0)
        {
            WakeOne();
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
                // late: the step does the job itself, or waits for the worker that has it, rather than
                // letting timing decide the match
                if (job.TryClaim())
                {
                    RunOnOwner(job);
                }
                else if (!HelpWithDue(now))
                {
                    WaitFor(job);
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

    /// <summary>Runs one more due job that no worker has taken; false when there is none.</summary>
    private bool HelpWithDue(long now)
    {
        foreach (GeometryJob job in _submitted)
        {
            if (job.DueStep > now)
            {
                break;
            }

            if (!job.Handle.IsCancelled && job.TryClaim())
            {
                RunOnOwner(job);
                return true;
            }
        }

        return false;
    }

    private void RunOnOwner(GeometryJob job)
    {
        _ownerContext ??= new GeometryWorkerContext();
        job.Execute(_ownerContext);
        job.MarkFinished();
        _ranByOwner++;
    }

    private void WaitFor(GeometryJob job)
    {
        long started = Stopwatch.GetTimestamp();

        // most jobs a worker already has are nearly done: a short spin beats a sleep and a wake-up
        var spin = default(SpinWait);
        while (!job.Finished && !spin.NextSpinWillYield)
        {
            spin.SpinOnce();
        }

        while (!job.Finished)
        {
            long seen = _signal.Count;
            if (!job.Finished)
            {
                _signal.WaitPast(seen, 100);
            }
        }

        Interlocked.Add(ref _waitTicks, Stopwatch.GetTimestamp() - started);
    }

    private void WakeOne()
    {
        lock (_wake)
        {
            if (_idle > 0)
            {
                Interlocked.Decrement(ref _idle);
                _wakeTokens++;
                Monitor.Pulse(_wake);
            }
        }
    }

    public void Dispose()
    {
        lock (_wake)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
            _jobs.Clear();
            Monitor.PulseAll(_wake);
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
            GeometryJob? job = Take();
            if (job is null)
            {
                return;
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

    /// <summary>The next job this worker claims, sleeping while there is none; null once the pool stops.</summary>
    private GeometryJob? Take()
    {
        while (true)
        {
            for (int spin = 0; spin < IdleSpins; spin++)
            {
                if (_stopping)
                {
                    return null;
                }

                while (_jobs.TryDequeue(out GeometryJob? job))
                {
                    // the owner may have run it already, when it fell due before a worker got to it
                    if (job.TryClaim())
                    {
                        return job;
                    }
                }

                Thread.SpinWait(20);
            }

            Sleep();
        }
    }

    private void Sleep()
    {
        lock (_wake)
        {
            Interlocked.Increment(ref _idle);
            while (true)
            {
                if (_wakeTokens > 0)
                {
                    _wakeTokens--;
                    return;
                }

                if (!_jobs.IsEmpty || _stopping)
                {
                    Interlocked.Decrement(ref _idle);
                    return;
                }

                Monitor.Wait(_wake);
            }
        }
    }
}
