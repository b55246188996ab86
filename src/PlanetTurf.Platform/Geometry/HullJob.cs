/*
 * Computes one convex hull on a worker thread, where Execute stores the result that Complete later
 * passes to the requester's callback on the main loop.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

internal sealed class HullJob<T> : GeometryJob
{
    private readonly T[] _records;
    private readonly Vector2[] _positions;
    private readonly Action<HullResult<T>> _onComplete;
    private HullResult<T>? _result;

    public HullJob(T[] records, Vector2[] positions, Action<HullResult<T>> onComplete)
    {
        _records = records;
        _positions = positions;
        _onComplete = onComplete;
    }

    public override void Execute(GeometryWorkerContext context)
    {
        int[] indices = ConvexHull.Compute(_positions);
        var vertices = new T[indices.Length];
        var positions = new Vector2[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            // Hull indices refer to the input order, which records and positions share, so one
            // index fetches both: indices 2, 0, 3 pick records 2, 0 and 3.
            vertices[i] = _records[indices[i]];
            positions[i] = _positions[indices[i]];
        }

        _result = new HullResult<T>(vertices, positions, indices);
    }

    public override void Complete()
    {
        _onComplete(_result!);
    }
}
