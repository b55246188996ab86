namespace PlanetTurf.Platform.Geometry;

/// <summary>Work for a <see cref="GeometryWorkerPool"/>: computed on a worker, completed on the main loop.</summary>
internal abstract class GeometryJob
{
    private volatile bool _finished;

    public GeometryJobHandle Handle { get; } = new();

    /// <summary>The step at which a clocked pool hands the result over.</summary>
    public long DueStep { get; set; }

    /// <summary>The worker is done with it (computed, or skipped as cancelled).</summary>
    public bool Finished => _finished;

    public void MarkFinished() => _finished = true;

    /// <summary>Runs on a worker thread; touches only the job's own copies and the worker's buffers.</summary>
    public abstract void Execute(GeometryWorkerContext context);

    /// <summary>Runs on the main loop, when the owner drains completions.</summary>
    public abstract void Complete();
}
