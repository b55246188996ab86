/*
 * Triangulates one request on a worker thread with that worker's reusable triangulator and mesh,
 * then passes the outcome to the requester's callback on the main loop.
 */
using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

internal sealed class TriangulationJob<T> : GeometryJob
{
    private readonly T[] _records;
    private readonly Vector2[] _positions;
    private readonly int _outerCount;
    private readonly int[] _holeLengths;
    private readonly int _contourCount;

    // shared free points, when the request named a set; else the free points follow the contours in the arrays
    private readonly TriangulationPoints<T>? _free;
    private readonly Action<TriangulationResult<T>> _onComplete;
    private TriangulationResult<T>? _result;

    public TriangulationJob(T[] records, Vector2[] positions, int outerCount, int[] holeLengths, int contourCount, TriangulationPoints<T>? free, Action<TriangulationResult<T>> onComplete)
    {
        _records = records;
        _positions = positions;
        _outerCount = outerCount;
        _holeLengths = holeLengths;
        _contourCount = contourCount;
        _free = free;
        _onComplete = onComplete;
    }

    public override void Execute(GeometryWorkerContext context)
    {
        try
        {
            ReadOnlySpan<Vector2> all = _positions;
            ReadOnlySpan<Vector2> free = _free is null ? all[_contourCount..] : _free.Positions;
            // With _outerCount 4 and _contourCount 7, positions 0 to 3 are the outer contour and 4
            // to 6 the holes; without a shared set, free points start at 7.
            context.Triangulator.Triangulate(all[.._outerCount], all[_outerCount.._contourCount], _holeLengths, free, context.Mesh);
            _result = _free is null
                ? TriangulationResult<T>.FromMesh(context.Mesh, _records)
                : TriangulationResult<T>.FromMesh(context.Mesh, _records, _free.Records);
        }
        catch (Exception e)
        {
            // An exception leaving Execute would end the worker's loop before the job is marked
            // finished, so it becomes a result the callback receives.
            _result = new TriangulationResult<T>(TriangulationStatus.InternalError, e.Message, [], [], [], []);
        }
    }

    public override void Complete()
    {
        // Non-null here: only cancelled jobs skip Execute, and the pool does not deliver those.
        _onComplete(_result!);
    }
}
