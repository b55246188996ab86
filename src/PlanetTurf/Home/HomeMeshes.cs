using PlanetTurf.Content.Planets;
using PlanetTurf.Platform.Rendering;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Home;

/// <summary>
/// Lighter meshes for the satellites on the home screen, made once per run. At a third of a planet's size
/// a quarter of the triangles looks the same, and software GL spends its frame on vertices.
/// </summary>
public static class HomeMeshes
{
    public const int Segments = PlanetCatalog.DefaultSegments / 2;
    public const int Rings = PlanetCatalog.DefaultRings / 2;

    private static readonly Dictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>The light mesh of a satellite from the catalogue; its own mesh for a body the catalogue does not list.</summary>
    public static Mesh? Satellite(PlanetObject body)
    {
        lock (s_lock)
        {
            if (s_meshes.TryGetValue(body.planetName, out var cached))
            {
                return cached;
            }

            var definition = Find(body.publicPlanetName);
            if (definition is null || body.planetMesh is null)
            {
                return body.planetMesh;
            }

            var mesh = UvSphereBuilder.Build(definition.MeshName + "_home", definition.Shape, Segments, Rings);
            s_meshes[body.planetName] = mesh;
            return mesh;
        }
    }

    /// <summary>Makes every satellite's light mesh now (behind the loading cover), so the home screen's first frame does not wait for them.</summary>
    public static void Warm(IEnumerable<Planet.Planet> planets)
    {
        foreach (var planet in planets)
        {
            foreach (var satellite in planet.SatelliteObject)
            {
                _ = Satellite(satellite);
            }
        }
    }

    private static BodyDefinition? Find(string publicName)
    {
        foreach (var planet in PlanetCatalog.Definitions)
        {
            foreach (var satellite in planet.Satellites)
            {
                if (satellite.PublicName == publicName)
                {
                    return satellite;
                }
            }
        }

        return null;
    }
}
