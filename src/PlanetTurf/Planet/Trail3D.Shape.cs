/*
 * Records one stretch's corner range (endVertID is exclusive), starting u and box, from which
 * Trail3D sizes its box and starts a burn.
 */
using System.Numerics;

namespace PlanetTurf.Planet;

public sealed partial class Trail3D
{
    /// <summary>One stretch of ribbon with its trigger box.</summary>
    public sealed class Shape
    {
        public int startVertID;
        public int endVertID;
        public float startUVX;
        public TrailShapeCollider? collider;
        public int id;
        public bool generateColliders;
        public Quaternion rotation = Quaternion.Identity;
    }
}
