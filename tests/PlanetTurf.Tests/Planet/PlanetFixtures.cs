using System.Numerics;
using PlanetTurf.Planet;
using TesslyClass;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Tests.Planet;

/// <summary>Small hand-made bodies whose cells hold exactly the points a test needs.</summary>
internal static class PlanetFixtures
{
    public static Point At(float u, float v, int triangle = -1) => new(new Vector3(u, v, 0f), Vector3.UnitY, new Vector2(u, v), triangle);

    /// <summary>A body with the given grid and points filed by the lookup's own cell rule, in the order given.</summary>
    public static PlanetObject BodyWith(int gridSize, params Point[] points)
    {
        var body = new PlanetObject { planetName = "fixture", gridSize = gridSize };
        var data = PlanetObject.PlanetPointsSaved.CreateEmpty(gridSize);
        foreach (var p in points)
        {
            data.PlanetPoints.Add(p);
            data.grid[body.GetCellIdFromCoordinate(body.GetCellFromUVCoordinate(p.uvcoordinate))].points.Add(p);
        }

        body.Data = data;
        return body;
    }

    /// <summary>Files a point in a chosen cell, whatever its coordinate says (the data file can do that).</summary>
    public static void File(PlanetObject body, int cx, int cy, Point p) => body.Data!.grid[cx + (body.gridSize * cy)].points.Add(p);
}
