using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

internal sealed class TriangulationJob<T> : GeometryJob
{
    private readonly T[] _records;
    private readonly Vector2[] _positions;
    private readonly int _outerCount;
    private readonly int[] _holeLengths;
    private readonly int _contourCount;
    private readonly Action<TriangulationResult<T>> _onComplete;
    private TriangulationResult<T>? _result;

    public TriangulationJob(T[] records, Vector2[] positions, int outerCount, int[] holeLengths, int contourCount, Action<TriangulationResult<T>> onComplete)
    {
        _records = records;
        _positions = positions;
        _outerCount = outerCount;
        _holeLengths = holeLengths;
        _contourCount = contourCount;
        _onComplete = onComplete;
    }

    public override void Execute(GeometryWorkerContext context)
    {
        try
        {
            ReadOnlySpan<Vector2> all = _positions;
            context.Triangulator.Triangulate(all[.._outerCount], all[_outerCount.._contourCount], _holeLengths, all[_contourCount..], context.Mesh);
            _result = TriangulationResult<T>.FromMesh(context.Mesh, _records);
        }
        catch (Exception e)
        {
            _result = new TriangulationResult<T>(TriangulationStatus.InternalError, e.Message, [], [], [], []);
        }
    }

    public override void Complete()
    {
        _onComplete(_result!);
    }
}
