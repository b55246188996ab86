using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Storage;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Planet.Baking;

/// <summary>
/// Keeps the planet data files in a cache folder: at start, every body whose file is missing or was baked
/// from another definition (mesh, size, grid, seed or format) is baked again; then the folder is registered
/// as a resource root so that <see cref="PlanetObject.Load"/> finds the files.
/// </summary>
public static class PlanetDataCache
{
    public const int DefaultSeed = 20240917;
    public const string CacheFolderName = "PlanetCache";
    public const string HashExtension = ".bake";

    // bump when the file format or the baking rules change, so old caches are rebuilt
    private const string FormatVersion = "planet-data-1";

    public static string DefaultFolder() => DataFolder.IsSet
        ? DataFolder.Combine(CacheFolderName)
        : Path.Combine(Path.GetTempPath(), DataFolder.AppFolderName, CacheFolderName);

    /// <summary>Bakes what is missing or stale, registers the folder with the text resources, and says what it did.</summary>
    public static PlanetCacheReport Ensure(IReadOnlyList<Planet> planets, string? folder = null, int seed = DefaultSeed)
    {
        var root = Path.GetFullPath(folder ?? DefaultFolder());
        var jobs = new List<(Planet Planet, PlanetObject Body, string Suffix, string Hash)>();
        var fresh = new List<string>();
        foreach (var planet in planets)
        {
            var index = -1;
            foreach (var body in planet.Bodies)
            {
                var suffix = index < 0 ? "" : Planet.SatelliteSuffix + index.ToString(CultureInfo.InvariantCulture);
                index++;
                if (body.planetMesh is null)
                {
                    continue;
                }

                var hash = DefinitionHash(body, seed);
                if (IsFresh(body, root, hash))
                {
                    fresh.Add(body.planetName);
                }
                else
                {
                    jobs.Add((planet, body, suffix, hash));
                }
            }
        }

        var baked = new string[jobs.Count];
        var failed = new string?[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var (planet, body, suffix, hash) = jobs[i];
            var bodyRef = body;
            baked[i] = body.planetName;
            if (planet.GeneratePlanetObject(ref bodyRef, suffix, root, Planet.BodyRandom(seed, body.planetName)))
            {
                WriteHash(body, root, hash);
            }
            else
            {
                failed[i] = body.planetName;
            }
        });

        TextResources.AddRoot(Path.Combine(root, PlanetObject.ResourcesSubfolder));
        var failures = failed.Where(static f => f is not null).Select(static f => f!).ToList();
        var report = new PlanetCacheReport(root, [.. baked.Except(failures)], fresh, failures);
        if (jobs.Count > 0)
        {
            Log.Info($"Planet data: baked {report.Baked.Count} bodies into {root}, {report.UpToDate.Count} up to date, {failures.Count} failed");
        }

        return report;
    }

    /// <summary>A hash of everything a body's data file is made from.</summary>
    public static string DefinitionHash(PlanetObject body, int seed)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(string.Create(
            CultureInfo.InvariantCulture,
            $"{FormatVersion}|{seed}|{body.planetName}|{body.planetSize:R}|{body.gridSize}|")));
        var mesh = body.planetMesh;
        if (mesh is not null)
        {
            sha.AppendData(MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()));
            sha.AppendData(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
            sha.AppendData(MemoryMarshal.AsBytes(mesh.Uv.AsSpan()));
            sha.AppendData(MemoryMarshal.AsBytes(mesh.Triangles.AsSpan()));
        }

        return Convert.ToHexString(sha.GetHashAndReset());
    }

    private static string HashPath(PlanetObject body, string root) => body.DataFilePath(root) + HashExtension;

    private static bool IsFresh(PlanetObject body, string root, string hash)
    {
        try
        {
            var hashPath = HashPath(body, root);
            return File.Exists(body.DataFilePath(root)) && File.Exists(hashPath) && File.ReadAllText(hashPath).Trim() == hash;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static void WriteHash(PlanetObject body, string root, string hash)
    {
        try
        {
            AtomicFile.TryWrite(HashPath(body, root), hash, null, body.planetName + ".bake.temp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // without its hash the body is simply baked again next time
            Log.Warning($"The bake hash of {body.planetName} could not be written: {e.Message}");
        }
    }
}
