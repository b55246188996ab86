using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Storage;
using PlanetObject = PlanetTurf.Planet.Planet.PlanetObject;

namespace PlanetTurf.Planet.Baking;

/// <summary>
/// Keeps the planet data files in a cache folder: at start, every body whose file is missing, damaged or was
/// baked from another definition (mesh, size, grid, seed or format) is baked again; then the folder is
/// registered as a resource root so that <see cref="PlanetObject.Load"/> finds the files. Each data file has
/// a ".bake" file beside it with the definition's hash and the hash of the verified bytes.
/// </summary>
public static class PlanetDataCache
{
    public const int DefaultSeed = 20240917;
    public const string CacheFolderName = "PlanetCache";
    public const string HashExtension = ".bake";
    public const string LockFileName = ".bake.lock";

    // bump when the file format or the baking rules change, so old caches are rebuilt
    private const string FormatVersion = "planet-data-1";

    private static int s_bakeTotal;
    private static int s_bakeDone;

    /// <summary>Bodies baked so far and to bake in the current or last run of <see cref="Ensure"/> (for a progress bar).</summary>
    public static (int Done, int Total) BakeProgress => (Volatile.Read(ref s_bakeDone), Volatile.Read(ref s_bakeTotal));

    private static readonly TimeSpan s_lockWait = TimeSpan.FromMinutes(2);
    private static readonly ConditionalWeakTable<PlanetObject, Entry> s_registry = [];

    /// <summary>The data folder's cache when it is set up, else the user's own cache folder (never a machine-wide one).</summary>
    public static string DefaultFolder() => DataFolder.IsSet
        ? DataFolder.Combine(CacheFolderName)
        : Path.Combine(UserCacheRoot(), DataFolder.AppFolderName, CacheFolderName);

    /// <summary>Bakes what is missing, damaged or stale, registers the folder with the text resources, and says what it did.</summary>
    /// <param name="onDemand">
    /// Checks (and bakes) each body only when it is first loaded, so bodies never played never build their
    /// meshes; the report then fills as bodies are checked.
    /// </param>
    public static PlanetCacheReport Ensure(IReadOnlyList<Planet> planets, string? folder = null, int seed = DefaultSeed, bool onDemand = false)
    {
        var root = Path.GetFullPath(folder ?? DefaultFolder());
        var all = new List<Entry>();
        var report = new PlanetCacheReport(root, [], [], []);
        foreach (var planet in planets)
        {
            var index = -1;
            foreach (var body in planet.Bodies)
            {
                var suffix = index < 0 ? "" : Planet.SatelliteSuffix + index.ToString(CultureInfo.InvariantCulture);
                index++;
                if (!body.HasMesh)
                {
                    continue;
                }

                all.Add(new Entry(planet, body, suffix, root, seed, report) { Checked = !onDemand });
            }
        }

        foreach (var entry in all)
        {
            s_registry.AddOrUpdate(entry.Body, entry);
        }

        if (onDemand)
        {
            TextResources.AddRoot(Path.Combine(root, PlanetObject.ResourcesSubfolder));
            return report;
        }

        var jobs = all.Where(static e => !IsFresh(e)).ToList();
        var fresh = all.Where(e => !jobs.Contains(e)).Select(static e => e.Body.planetName).ToList();
        var baked = new List<string>();
        var failures = new List<string>();
        if (jobs.Count > 0)
        {
            using var cacheLock = AcquireLock(root);

            // another process may have baked them while this one waited for the lock
            foreach (var done in jobs.Where(IsFresh).ToList())
            {
                jobs.Remove(done);
                fresh.Add(done.Body.planetName);
            }

            AtomicFile.CleanStaleTempFiles(Path.GetDirectoryName(jobs.Count > 0 ? jobs[0].Body.DataFilePath(root) : root) ?? root, TimeSpan.FromMinutes(10));
            var ok = new bool[jobs.Count];
            Volatile.Write(ref s_bakeDone, 0);
            Volatile.Write(ref s_bakeTotal, jobs.Count);
            Parallel.For(0, jobs.Count, i =>
            {
                ok[i] = Bake(jobs[i]);
                Interlocked.Increment(ref s_bakeDone);
            });
            for (var i = 0; i < jobs.Count; i++)
            {
                (ok[i] ? baked : failures).Add(jobs[i].Body.planetName);
            }
        }

        TextResources.AddRoot(Path.Combine(root, PlanetObject.ResourcesSubfolder));
        report.Add(baked, fresh, failures);
        if (baked.Count + failures.Count > 0)
        {
            Log.Info($"Planet data: baked {report.Baked.Count} bodies into {root}, {report.UpToDate.Count} up to date, {failures.Count} failed");
        }

        return report;
    }

    /// <summary>
    /// The first time a body registered on demand is loaded: bakes its file when it is missing, damaged or
    /// stale, as <see cref="Ensure"/> does at start; nothing for other bodies.
    /// </summary>
    public static void EnsureChecked(PlanetObject body)
    {
        if (!s_registry.TryGetValue(body, out var entry))
        {
            return;
        }

        lock (entry)
        {
            if (entry.Checked)
            {
                return;
            }

            entry.Checked = true;
            if (IsFresh(entry))
            {
                entry.Report.Add([], [body.planetName], []);
                return;
            }

            using var cacheLock = AcquireLock(entry.Root);
            // another process may have baked it while this one waited for the lock
            if (IsFresh(entry))
            {
                entry.Report.Add([], [body.planetName], []);
                return;
            }

            AtomicFile.CleanStaleTempFiles(Path.GetDirectoryName(body.DataFilePath(entry.Root)) ?? entry.Root, TimeSpan.FromMinutes(10));
            Volatile.Write(ref s_bakeDone, 0);
            Volatile.Write(ref s_bakeTotal, 1);
            var ok = Bake(entry);
            Interlocked.Increment(ref s_bakeDone);
            entry.Report.Add(ok ? [body.planetName] : [], [], ok ? [] : [body.planetName]);
            Log.Info($"Planet data: {(ok ? "baked" : "failed to bake")} {body.planetName} into {entry.Root}");
        }
    }

    /// <summary>True for a body registered on demand and not loaded yet: its file is checked (and baked) then.</summary>
    public static bool IsUnchecked(PlanetObject body)
    {
        if (!s_registry.TryGetValue(body, out var entry))
        {
            return false;
        }

        lock (entry)
        {
            return !entry.Checked;
        }
    }

    /// <summary>
    /// Bakes one body again after its loaded data was found damaged; false when the body was never seen by
    /// <see cref="Ensure"/> or the bake failed.
    /// </summary>
    public static bool TryRebake(PlanetObject body)
    {
        s_registry.TryGetValue(body, out var entry);
        if (entry is null)
        {
            return false;
        }

        Log.Warning($"The data file of {body.planetName} is damaged; baking it again");
        using var cacheLock = AcquireLock(entry.Root);
        return Bake(entry);
    }

    /// <summary>
    /// Whether <paramref name="text"/>, read from <paramref name="path"/>, is the content whose hash the body's
    /// ".bake" file holds; true for a file that no cache baked.
    /// </summary>
    public static bool MatchesBakedContent(PlanetObject body, string? path, string text)
    {
        s_registry.TryGetValue(body, out var entry);
        if (entry is null || path is null || Path.GetFullPath(path) != Path.GetFullPath(entry.Body.DataFilePath(entry.Root)))
        {
            return true;
        }

        var stored = ReadHashes(entry);
        return stored is { } s && s.Definition == entry.Hash && s.Content == ContentHash(Encoding.UTF8.GetBytes(text));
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

    public static string ContentHash(ReadOnlySpan<byte> bytes) => Convert.ToHexString(SHA256.HashData(bytes));

    private static string HashPath(Entry e) => e.Body.DataFilePath(e.Root) + HashExtension;

    private static (string Definition, string Content)? ReadHashes(Entry e)
    {
        try
        {
            var lines = File.ReadAllLines(HashPath(e));
            return lines.Length >= 2 ? (lines[0].Trim(), lines[1].Trim()) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    // fresh = baked from this definition, and the file on disk still is the verified content
    private static bool IsFresh(Entry e)
    {
        if (ReadHashes(e) is not { } stored || stored.Definition != e.Hash)
        {
            return false;
        }

        try
        {
            return ContentHash(File.ReadAllBytes(e.Body.DataFilePath(e.Root))) == stored.Content;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Bake(Entry e)
    {
        var body = e.Body;
        try
        {
            // a stale hash must never vouch for the new bytes if the bake stops half way
            File.Delete(HashPath(e));
        }
        catch (DirectoryNotFoundException)
        {
            // a first bake: there is no folder yet, so no old hash either
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The old bake hash of {body.planetName} could not be removed: {ex.Message}");
        }

        if (!e.Planet.GeneratePlanetObject(ref body, e.Suffix, e.Root, Planet.BodyRandom(e.Seed, body.planetName)))
        {
            return false;
        }

        // the hash is written only for bytes read back from disk that parse and fit the body
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(body.DataFilePath(e.Root));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data file of {body.planetName} cannot be read back: {ex.Message}");
            return false;
        }

        var parsed = PlanetObject.Parse(Encoding.UTF8.GetString(bytes), body.gridSize, out var problem);
        problem ??= parsed is null ? "it does not parse" : body.DataProblem(parsed);
        if (problem is not null)
        {
            Log.Error($"The data file of {body.planetName} was baked but does not read back: {problem}");
            return false;
        }

        try
        {
            return AtomicFile.TryWrite(HashPath(e), e.Hash + "\n" + ContentHash(bytes) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // without its hash the body is simply baked again next time
            Log.Warning($"The bake hash of {body.planetName} could not be written: {ex.Message}");
            return true;
        }
    }

    /// <summary>The cache's lock across processes: one baker at a time, the others wait and then find the files fresh.</summary>
    private static FileStream? AcquireLock(string root)
    {
        var path = Path.Combine(root, LockFileName);
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                Directory.CreateDirectory(root);
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsHeldElsewhere(e) && watch.Elapsed < s_lockWait)
            {
                Thread.Sleep(50);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a cache that cannot be written bakes nothing anyway; a stuck lock must not stop the game
                Log.Warning($"The planet cache lock {path} cannot be taken ({e.Message}); baking without it");
                return null;
            }
        }
    }

    // another process holds the lock: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static string UserCacheRoot()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        }

        return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
    }

    private sealed class Entry(Planet planet, PlanetObject body, string suffix, string root, int seed, PlanetCacheReport report)
    {
        private string? _hash;

        public Planet Planet { get; } = planet;

        public PlanetObject Body { get; } = body;

        public string Suffix { get; } = suffix;

        public string Root { get; } = root;

        public int Seed { get; } = seed;

        public PlanetCacheReport Report { get; } = report;

        /// <summary>False until a body registered on demand was checked against the cache.</summary>
        public bool Checked { get; set; }

        // made from the mesh: reading it builds a mesh that is built on demand
        public string Hash => _hash ??= DefinitionHash(Body, Seed);
    }
}
