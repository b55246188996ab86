/*
 * Builds small planets and moons for other tests, so that baking them stays quick. Planet
 * assembles a main body and its satellites from Sphere, and Pole finds a point on the finished
 * mesh.
 */
using System.Numerics;
using PlanetTurf.Content.Planets;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Tests.Planet;

/// <summary>Small bodies that bake in milliseconds.</summary>
internal static class TestBodies
{
    /// <summary>
    /// The function is zero on the unit sphere and negative inside it; planetSize scales the body
    /// up later.
    /// </summary>
    public static readonly StarShape Ball = new("ball", static p => p.Length() - 1f);

    public static PlanetObject Sphere(string meshName = "TestBall", float size = 10f, int grid = 4, int segments = 16, int rings = 8) => new()
    {
        planetMesh = UvSphereBuilder.Build(meshName, Ball, segments, rings),
        planetSize = size,
        gridSize = grid,
        publicPlanetName = meshName,
    };

    public static PlanetTurf.Planet.Planet Planet(string meshName = "TestBall", int satellites = 1, float size = 10f)
    {
        var planet = new PlanetTurf.Planet.Planet
        {
            MainPlanetObject = Sphere(meshName, size),
            SatelliteObject = [.. Enumerable.Range(0, satellites).Select(i => Sphere("Moon" + i, size * 0.5f))],
        };
        planet.AssignNames();
        return planet;
    }

    /// <summary>
    /// The highest or lowest texture V marks the pole. The strict comparison keeps the first of
    /// several equal vertices, and the result is scaled from mesh units by planetSize.
    /// </summary>
    public static Vector3 Pole(PlanetObject body, bool north)
    {
        var uv = body.planetMesh!.Uv;
        var best = 0;
        for (var i = 1; i < uv.Length; i++)
        {
            if (north ? uv[i].Y > uv[best].Y : uv[i].Y < uv[best].Y)
            {
                best = i;
            }
        }

        return body.planetMesh.Vertices[best] * body.planetSize;
    }
}
