using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using PlanetTurf.Match;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Planet;

/// <summary>
/// The progress of every body opened: its best coverage with the meshes and territories of that best,
/// one JSON file per body named after it, cached once read. Also the unlocked-planet counter and the
/// last selected planet in the preferences.
/// </summary>
public static class PlanetsData
{
    public const string planetUnlockedCounter = PreferenceKeys.PlanetUnlockedCounter;
    public const string lastPlanetSelected = PreferenceKeys.LastPlanetSelected;

    /// <summary>The mission value set when a planet is unlocked.</summary>
    public const string UnlockPlanetMission = "UnlockPlanet";

    public static readonly Dictionary<string, PlanetData> datas = new(StringComparer.Ordinal);

    public static string lastPlanet = "";

    /// <summary>Where the files go; in memory until the host points it at the data folder.</summary>
    public static ProgressFiles Files { get; private set; } = new();

    private static PreferenceStore Store => PreferenceStore.Shared;

    /// <summary>Switches the file store (none: in memory) and forgets the cache; queued writes finish first.</summary>
    public static void UseFolder(string? folder)
    {
        Files.WaitForWrites();
        Files = folder is null ? new ProgressFiles() : new ProgressFiles(folder);
        datas.Clear();
    }

    /// <summary>Writes the cached entry of the body, through the temp file; nothing for a body not cached.</summary>
    public static void Save(string planetName)
    {
        if (!datas.TryGetValue(planetName, out var entry))
        {
            return;
        }

        if (!ProgressFiles.IsPlainFileName(planetName))
        {
            Log.Error($"The planet name \"{planetName}\" cannot name a progress file; its progress is not saved");
            return;
        }

        // the writer serialises a snapshot: the cached entry may still change (a forced 100 %, a reset)
        var snapshot = entry.Snapshot();
        Files.Write(planetName, () => Json.Serialize(snapshot), static back => Parse(back, out _) is { meshData.Count: > 0 });
    }

    /// <summary>
    /// Reads the body's file into the cache; true when it was read now. A body without a file gets a fresh
    /// one; a file that does not parse is set aside (never overwritten) and the body starts as never played.
    /// </summary>
    public static bool Load(string planetName, bool force100Percent)
    {
        if (datas.TryGetValue(planetName, out var cached))
        {
            if (force100Percent)
            {
                cached.score = 100f;
            }

            return false;
        }

        if (!ProgressFiles.IsPlainFileName(planetName) || !Files.Exists(planetName))
        {
            GeneratePlanetFile(planetName);
            return false;
        }

        var text = Files.Read(planetName, out var problem);
        var data = text is null ? null : Parse(text, out problem);
        if (data is null)
        {
            Files.SetAside(planetName, problem ?? "is empty");
            GeneratePlanetFile(planetName);
            return false;
        }

        if (data.planetName != planetName)
        {
            Log.Warning($"The progress file {planetName} names the body \"{data.planetName}\"; it is read as {planetName}");
            data.planetName = planetName;
        }

        data.score = force100Percent ? 100f : Math.Clamp(data.score, 0f, 100f);
        datas[planetName] = data;
        return true;
    }

    /// <summary>A fresh entry for a body never played, saved at once (its one empty mesh passes the read-back check).</summary>
    public static void GeneratePlanetFile(string planetName)
    {
        if (datas.ContainsKey(planetName))
        {
            return;
        }

        datas[planetName] = new PlanetData { planetName = planetName, meshData = [new MeshData()] };
        Save(planetName);
    }

    public static PlanetData GetData(string planetName)
    {
        if (!TestPlanetData(planetName))
        {
            Load(planetName, false);
        }

        return datas[planetName];
    }

    /// <summary>Whether the body is cached; a cached entry without meshes counts as never played and is reset.</summary>
    public static bool TestPlanetData(string planetName)
    {
        if (string.IsNullOrEmpty(planetName) || !datas.TryGetValue(planetName, out var entry))
        {
            return false;
        }

        if (entry.meshData is { Count: > 0 })
        {
            return true;
        }

        entry.score = 0f;
        entry.meshData = [];
        return true;
    }

    /// <summary>Stores a new best of <paramref name="character"/> on the body and saves it.</summary>
    public static void AddMesh(Character? character, List<MeshData> meshs, List<FlatZone> flatZones, Vector2 startPosition, string planetName)
    {
        var old = GetData(planetName);
        var coverage = character is not null && character ? character.Score : 0f;

        // a new entry, not the cached one changed in place: a write of the previous best may still be reading it
        var entry = new PlanetData
        {
            planetName = planetName,
            publicPlanetName = old.publicPlanetName,
            score = Math.Clamp(coverage * 100f, 0f, 100f),
            meshData = [.. meshs],
            startPosition = startPosition,
        };
        foreach (var zone in flatZones)
        {
            if (zone is null || !zone)
            {
                continue;
            }

            entry.flatZoneDatas.Add(new FlatZoneData(CopyRing(zone.ZonePoints), zone.IsHoley));
        }

        datas[planetName] = entry;
        Save(planetName);
    }

    /// <summary>One pooled mesh per stored mesh, in order; none when the body is not cached.</summary>
    public static List<Mesh>? GetMeshes(string planetName)
    {
        if (!TestPlanetData(planetName))
        {
            return null;
        }

        var list = new List<Mesh>();
        foreach (var data in datas[planetName].meshData)
        {
            var mesh = CustomPool.Instance is { } pool && pool ? pool.GetMesh() : new Mesh("Pooled");
            mesh.Vertices = (Vector3[])data.vertices.Clone();
            mesh.Normals = (Vector3[])data.normals.Clone();
            mesh.Triangles = (int[])data.triangles.Clone();
            list.Add(mesh);
        }

        return list;
    }

    /// <summary>
    /// The outline of each stored territory, in order; none when the body is not cached. Copies: the match
    /// takes these rings as its own and changes them, and the stored best must stay as it was.
    /// </summary>
    public static List<List<Point>>? GetPointsZones(string planetName)
    {
        if (!TestPlanetData(planetName))
        {
            return null;
        }

        var list = new List<List<Point>>();
        foreach (var zone in datas[planetName].flatZoneDatas)
        {
            list.Add(CopyRing(zone.flatZonePoints));
        }

        return list;
    }

    public static bool IsHoley(int ID, string planetName)
    {
        if (!TestPlanetData(planetName))
        {
            return false;
        }

        var zones = datas[planetName].flatZoneDatas;
        return ID >= 0 && ID < zones.Count && zones[ID].IsHoley;
    }

    public static void UnlockPlanet()
    {
        Store.SetInt(planetUnlockedCounter, GetTotalPlanetUnlocked() + 1);
        if (Progression.AchievementManager.Instance is { } missions && missions)
        {
            missions.SetPersistentData(Progression.AchievementKeys.UnlockPlanet, 1);
        }
        else
        {
            Store.SetInt(UnlockPlanetMission, 1);
        }

        Progression.Save.MarkDirty();
    }

    public static int GetTotalPlanetUnlocked() => Store.GetInt(planetUnlockedCounter, 0);

    public static void SetPlanetSelected(string planetName)
    {
        Store.SetString(lastPlanetSelected, planetName);
        lastPlanet = planetName;
        Progression.Save.MarkDirty();
    }

    public static string GetLastPlanetSelected()
    {
        lastPlanet = Store.GetString(lastPlanetSelected, "");
        return lastPlanet;
    }

    /// <summary>Parses a progress file; none with the reason when it is malformed or of another shape.</summary>
    public static PlanetData? Parse(string text, out string? problem)
    {
        PlanetData? data;
        try
        {
            data = Json.TryDeserialize<PlanetData>(text, out problem);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or FormatException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }

        if (data is null)
        {
            problem = "is corrupt (" + (problem ?? "it is empty") + ")";
            return null;
        }

        problem = data.Problem();
        if (problem is not null)
        {
            problem = "is of the wrong shape (" + problem + ")";
            return null;
        }

        return data;
    }

    // Copies that share nothing with the match: no territory, and a seam twin one level deep.
    private static List<Point> CopyRing(List<Point> ring)
    {
        var copy = new List<Point>(ring.Count);
        foreach (var p in ring)
        {
            var q = new Point(p) { FlatZone = null };
            if (p.junction is { } twin)
            {
                q.junction = new Point(twin) { FlatZone = null, junction = null };
            }

            copy.Add(q);
        }

        return copy;
    }

    /// <summary>The stored best of one body; the fields in the order of its file.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class PlanetData
    {
        [JsonRequired]
        public string planetName = "";

        [JsonRequired]
        public string publicPlanetName = "";

        [JsonRequired]
        public float score;

        [JsonRequired]
        public List<MeshData> meshData = [];

        [JsonRequired]
        public Vector2 startPosition;

        [JsonRequired]
        public List<FlatZoneData> flatZoneDatas = [];

        /// <summary>The same values with the lists shared: lists are replaced, never changed, once stored.</summary>
        public PlanetData Snapshot() => new()
        {
            planetName = planetName,
            publicPlanetName = publicPlanetName,
            score = score,
            meshData = meshData,
            startPosition = startPosition,
            flatZoneDatas = flatZoneDatas,
        };

        /// <summary>Why this entry cannot be a stored best, or none when it can.</summary>
        public string? Problem()
        {
            if (planetName is null || publicPlanetName is null)
            {
                return "a name is missing";
            }

            if (!float.IsFinite(score) || !float.IsFinite(startPosition.X) || !float.IsFinite(startPosition.Y))
            {
                return "a number is not finite";
            }

            if (meshData is null || flatZoneDatas is null)
            {
                return "a list is missing";
            }

            foreach (var mesh in meshData)
            {
                if (mesh?.vertices is null || mesh.normals is null || mesh.triangles is null)
                {
                    return "a mesh is malformed";
                }

                if (mesh.normals.Length != mesh.vertices.Length || mesh.triangles.Length % 3 != 0)
                {
                    return "a mesh's arrays do not match";
                }

                foreach (var t in mesh.triangles)
                {
                    if ((uint)t >= (uint)mesh.vertices.Length)
                    {
                        return "a triangle points past its mesh";
                    }
                }
            }

            foreach (var zone in flatZoneDatas)
            {
                if (zone?.flatZonePoints is null || zone.flatZonePoints.Count < 3 || zone.flatZonePoints.Contains(null!))
                {
                    return "a territory is malformed";
                }
            }

            return null;
        }
    }
}
