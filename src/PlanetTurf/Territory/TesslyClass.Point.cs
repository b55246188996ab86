using System.Numerics;
using System.Text.Json.Serialization;
using Clipper2Lib;
using PlanetTurf.Platform.Runtime;

namespace TesslyClass;

/// <summary>
/// One place on the planet and on the unwrapped map, shared by reference between every list that holds it.
/// </summary>
public sealed class Point
{
    private const double IntScale = 1e13;
    private const float WorldScale = 100f;

    public Vector3 worldPosition3D;
    public Vector3 worldNormal;
    public Vector2 uvcoordinate;
    public Vector2 worldPosition2D;
    public int triangleIndex;
    private Point64 _intPoint;
    public int outlineID = -1;
    public int index = -1;
    public bool isEdgeOfTheWorld;
    public bool isCorner;
    public Point? junction;

    [JsonConverter(typeof(EngineReferenceConverter))]
    public Component? FlatZone;

    public bool excludeFromCutResults;
    public bool holeyZonePoint;
    public bool initialStartZonePoint;

    /// <summary>For the JSON reader: every field at its default, the integer position recomputed on first use.</summary>
    public Point()
    {
    }

    public Point(Vector3 worldPosition3D, Vector3 worldNormal, Vector2 uvcoordinate, int triangleIndex, int outlineID = -1, bool isEdgeOfTheWorld = false, int index = -1)
    {
        this.worldPosition3D = worldPosition3D;
        this.worldNormal = worldNormal;
        this.uvcoordinate = uvcoordinate;
        this.triangleIndex = triangleIndex;
        this.outlineID = outlineID;
        this.isEdgeOfTheWorld = isEdgeOfTheWorld;
        this.index = index;
        worldPosition2D = uvcoordinate * WorldScale;
        _intPoint = ToInt(worldPosition2D);
    }

    public Point(Point point)
    {
        worldPosition3D = point.worldPosition3D;
        worldNormal = point.worldNormal;
        uvcoordinate = point.uvcoordinate;
        worldPosition2D = point.worldPosition2D;
        triangleIndex = point.triangleIndex;
        _intPoint = point.IntPoint;
        outlineID = point.outlineID;
        index = point.index;
        isEdgeOfTheWorld = point.isEdgeOfTheWorld;
        isCorner = point.isCorner;
        junction = point.junction;
        FlatZone = point.FlatZone;
        excludeFromCutResults = point.excludeFromCutResults;
        holeyZonePoint = point.holeyZonePoint;
        initialStartZonePoint = point.initialStartZonePoint;
    }

    /// <summary>The map position in clipping units (10^13 per map unit), computed once and then kept.</summary>
    [JsonIgnore]
    public Point64 IntPoint
    {
        get
        {
            if (_intPoint.X == 0 && _intPoint.Y == 0)
            {
                _intPoint = ToInt(worldPosition2D);
            }

            return _intPoint;
        }
        set => _intPoint = value;
    }

    private static Point64 ToInt(Vector2 p) => new((long)(p.X * IntScale), (long)(p.Y * IntScale));
}
