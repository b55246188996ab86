/*
 * Forwards static ray and sphere queries to the PhysicsWorld3D service of whichever world is
 * current. Overloads that take a list fill the caller's list and return a count, so repeated
 * queries can reuse one buffer, while those that return an array allocate on each call.
 */
using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics3D;

/// <summary>3D queries on the current world's <see cref="PhysicsWorld3D"/>.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on every use and not kept, so a query made after World.Current changes goes to the
    /// new world's colliders.
    /// </summary>
    private static PhysicsWorld3D Service => World.Current.Service<PhysicsWorld3D>();

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        Service.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        Service.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results) =>
        Service.RaycastAll(ray, maxDistance, layerMask, results);

    /// <summary>
    /// An unusable ray or a miss gives an empty array, not null, because the list is then copied
    /// with nothing in it.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var results = new List<RaycastHit>();
        Service.RaycastAll(ray, maxDistance, layerMask, results);
        return [.. results];
    }

    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results) =>
        Service.OverlapSphere(center, radius, layerMask, results);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything)
    {
        var results = new List<Collider>();
        Service.OverlapSphere(center, radius, layerMask, results);
        return [.. results];
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.Everything) =>
        Service.CheckSphere(center, radius, layerMask);
}
