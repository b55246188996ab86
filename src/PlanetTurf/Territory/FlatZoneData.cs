using Point = TesslyClass.Point;

namespace PlanetTurf.Territory;

/// <summary>The stored form of one territory inside a planet's progress file.</summary>
public sealed class FlatZoneData
{
    public List<Point> flatZonePoints;
    public bool IsHoley;

    public FlatZoneData(List<Point> flatZonePoints, bool isHoley)
    {
        this.flatZonePoints = flatZonePoints;
        IsHoley = isHoley;
    }
}
