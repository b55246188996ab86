namespace PlanetTurf.Platform.Geometry;

/// <summary>Work for a <see cref="GeometryWorkerPool"/>: computed on a worker, completed on the main loop.</summary>
internal abstract class GeometryJob
{
    public GeometryJobHandle Handle { get; } = new();

    /// <summary>Runs on a worker thread; touches only the job's own copies and the worker's buffers.</summary>
    public abstract void Execute(GeometryWorkerContext context);

    /// <summary>Runs on the main loop, when the owner drains completions.</summary>
    public abstract void Complete();
}
