using System.Numerics;
using System.Text.Json.Serialization;
using Clipper2Lib;
using PlanetTurf.Territory;

namespace TesslyClass;

/// <summary>
/// One place on the planet and on the unwrapped map. Shared by reference between lists, so a change
/// made through one ring is seen by every list that holds the point.
/// </summary>
public sealed class Point
{
    /// <summary>Map units per texture unit; fixed, independent of the match's world size.</summary>
    public const float MapScale = 100f;

    /// <summary>Integer units per map unit for the clipping of cuts.</summary>
    public const double IntScale = 1e13;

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

    [JsonConverter(typeof(EngineReferenceJsonConverter))]
    public FlatZone? FlatZone;

    public bool excludeFromCutResults;
    public bool holeyZonePoint;
    public bool initialStartZonePoint;

    /// <summary>For the JSON reader: a loaded point recomputes its integer position on first use.</summary>
    [JsonConstructor]
    public Point()
    {
    }

    public Point(Vector3 worldPosition, Vector3 worldNormal, Vector2 uvCoordinate, int triangleIndex, int outlineID = -1, bool isEdgeOfTheWorld = false, int index = -1)
    {
        worldPosition3D = worldPosition;
        this.worldNormal = worldNormal;
        uvcoordinate = uvCoordinate;
        this.triangleIndex = triangleIndex;
        this.outlineID = outlineID;
        this.isEdgeOfTheWorld = isEdgeOfTheWorld;
        this.index = index;
        worldPosition2D = uvCoordinate * MapScale;
        _intPoint = ToIntPoint(worldPosition2D);
    }

    /// <summary>
    /// Makes this point what a new one at these values would be. Only for a point that nothing else holds
    /// (the player's probe points, re-filled every step instead of allocated).
    /// </summary>
    public void Reset(Vector3 worldPosition, Vector3 normal, Vector2 uvCoordinate, int triangle)
    {
        worldPosition3D = worldPosition;
        worldNormal = normal;
        uvcoordinate = uvCoordinate;
        triangleIndex = triangle;
        outlineID = -1;
        index = -1;
        isEdgeOfTheWorld = false;
        isCorner = false;
        junction = null;
        FlatZone = null;
        excludeFromCutResults = false;
        holeyZonePoint = false;
        initialStartZonePoint = false;
        worldPosition2D = uvCoordinate * MapScale;
        _intPoint = ToIntPoint(worldPosition2D);
    }

    public Point(Point source)
    {
        worldPosition3D = source.worldPosition3D;
        worldNormal = source.worldNormal;
        uvcoordinate = source.uvcoordinate;
        worldPosition2D = source.worldPosition2D;
        triangleIndex = source.triangleIndex;
        _intPoint = source.IntPoint;
        outlineID = source.outlineID;
        index = source.index;
        isEdgeOfTheWorld = source.isEdgeOfTheWorld;
        isCorner = source.isCorner;
        junction = source.junction;
        FlatZone = source.FlatZone;
        excludeFromCutResults = source.excludeFromCutResults;
        holeyZonePoint = source.holeyZonePoint;
        initialStartZonePoint = source.initialStartZonePoint;
    }

    /// <summary>
    /// The integer map position used by cuts. A zero pair (a loaded point) is recomputed from the
    /// current map position; otherwise the kept pair is returned, which moving a point onto the seam
    /// updates.
    /// </summary>
    [JsonIgnore]
    public Point64 IntPoint
    {
        get
        {
            if (_intPoint.X == 0 && _intPoint.Y == 0)
            {
                _intPoint = ToIntPoint(worldPosition2D);
            }

            return _intPoint;
        }
        set => _intPoint = value;
    }

    /// <summary>+1 right of the middle of the map, -1 otherwise (u = 0.5 counts as left).</summary>
    [JsonIgnore]
    public int Side => uvcoordinate.X > 0.5f ? 1 : -1;

    public static Point64 ToIntPoint(Vector2 mapPosition) =>
        new((long)(mapPosition.X * IntScale), (long)(mapPosition.Y * IntScale));

    public override string ToString() =>
        FormattableString.Invariant($"({worldPosition2D.X:0.###}, {worldPosition2D.Y:0.###}){(isEdgeOfTheWorld ? " edge" : "")}{(isCorner ? " corner" : "")} #{index}");
}
