using TesslyClass;

namespace PlanetTurf.Planet;

/// <summary>One cell of a body's lookup grid over texture space.</summary>
public sealed class GridElement
{
    public List<Point> points = [];
}
