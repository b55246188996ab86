/*
 * Static front for 2D point, circle and ray queries, which forwards each call to the
 * PhysicsWorld2D of the current world. Queries that collect several results come in two forms: one
 * fills a list the caller owns and can reuse, the other builds a new array.
 */
using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Physics2D;

/// <summary>2D queries on the current world's <see cref="PhysicsWorld2D"/>.</summary>
public static class Physics2D
{
    /// <summary>
    /// Looked up again on each use, so queries follow World.Current when it changes instead of
    /// holding on to an earlier world.
    /// </summary>
    private static PhysicsWorld2D Service => World.Current.Service<PhysicsWorld2D>();

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.Everything) => Service.OverlapPoint(point, layerMask);

    public static int OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results) => Service.OverlapPointAll(point, layerMask, results);

    /// <summary>
    /// Allocates a list and an array per call; for frequent queries pass a list to the overload
    /// above.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Layers.Everything)
    {
        var results = new List<Collider2D>();
        Service.OverlapPointAll(point, layerMask, results);
        return [.. results];
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Layers.Everything) =>
        Service.OverlapCircle(center, radius, layerMask);

    public static int OverlapCircleAll(Vector2 center, float radius, int layerMask, List<Collider2D> results) =>
        Service.OverlapCircleAll(center, radius, layerMask, results);

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = Layers.Everything)
    {
        var results = new List<Collider2D>();
        Service.OverlapCircleAll(center, radius, layerMask, results);
        return [.. results];
    }

    /// <summary>
    /// The direction may have any length above zero, since the service normalises it. A zero
    /// direction gives an empty hit, which converts to false.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        Service.Raycast(origin, direction, distance, layerMask);

    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results) =>
        Service.RaycastAll(origin, direction, distance, layerMask, results);

    /// <summary>
    /// Ordered nearest first, as the service sorts the list before it is copied.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var results = new List<RaycastHit2D>();
        Service.RaycastAll(origin, direction, distance, layerMask, results);
        return [.. results];
    }
}
