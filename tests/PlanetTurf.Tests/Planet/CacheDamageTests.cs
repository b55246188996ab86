/*
 * Checks that PlanetDataCache notices damaged data files and restores them byte for byte. Bake
 * fills a private folder and keeps the good bytes, Damage then spoils the file in one of the named
 * ways, and a second Ensure or a Load has to bring the same bytes back. Comparing bytes works
 * because baking the same body is expected to give identical output. Further tests run several
 * bakers on one folder and check where the default cache lies.
 */
using System.Text;
using PlanetTurf.Planet.Baking;
using PlanetTurf.Platform.Storage;
using PlanetType = PlanetTurf.Planet.Planet;

namespace PlanetTurf.Tests.Planet;

[Collection(SharedStateCollection.Name)]
public sealed class CacheDamageTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart, so a test starts with no cache files and Dispose can
    /// delete the folder whole.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "planet-cache-damage", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TextResources.ClearRoots();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    public static TheoryData<string> Damages() => ["truncated", "empty", "one byte changed", "another body's data", "empty grid cells", "hash file gone"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_data_file_is_baked_again_at_the_next_start(string damage)
    {
        var path = Bake(out var good);
        Damage(damage, path);

        // A new planet object stands for the next start: it carries nothing over from the one that
        // baked the file.
        var report = PlanetDataCache.Ensure([TestBodies.Planet("DamRock", 1)], _folder, 4);
        Assert.Contains("DamRock", report.Baked);
        Assert.Equal(good, File.ReadAllBytes(path));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Data_damaged_after_the_start_is_baked_again_when_the_body_loads(string damage)
    {
        var planet = TestBodies.Planet("DamRock", 1);
        PlanetDataCache.Ensure([planet], _folder, 4);
        var path = planet.MainPlanetObject.DataFilePath(_folder);
        var good = File.ReadAllBytes(path);
        // The damage comes after Ensure has accepted the file, so Load itself has to detect it.
        Damage(damage, path);

        Assert.True(planet.MainPlanetObject.Load());
        Assert.Equal(planet.MainPlanetObject.planetMesh!.VertexCount + 4, planet.MainPlanetObject.Data!.PlanetPoints.Count);
        // Load must repair the file on disk too, not just the data in memory.
        Assert.Equal(good, File.ReadAllBytes(path));
    }

    [Fact]
    public void Bakers_of_one_cache_at_the_same_time_leave_every_file_whole()
    {
        Bake(out _);
        var reference = Directory.GetFiles(Path.GetDirectoryName(TestBodies.Planet("DamRock", 1).MainPlanetObject.DataFilePath(_folder))!)
            .ToDictionary(static f => Path.GetFileName(f), File.ReadAllBytes);
        // The reference bytes are already in memory; deleting the folder makes the four bakers
        // start from nothing and compete for the same paths.
        Directory.Delete(_folder, true);

        Parallel.For(0, 4, _ => PlanetDataCache.Ensure([TestBodies.Planet("DamRock", 1)], _folder, 4));

        var dir = Path.GetDirectoryName(TestBodies.Planet("DamRock", 1).MainPlanetObject.DataFilePath(_folder))!;
        var files = Directory.GetFiles(dir).ToDictionary(static f => Path.GetFileName(f), File.ReadAllBytes);
        // Comparing the names as well catches any extra file that a baker leaves behind.
        Assert.Equal(reference.Keys.Order(), files.Keys.Order());
        Assert.All(reference, r => Assert.Equal(r.Value, files[r.Key]));
    }

    [Fact]
    public void The_default_cache_is_the_users_own_not_the_machines_temp_folder()
    {
        // Precondition: with a data folder set, the default location would not be what is tested.
        Assert.False(DataFolder.IsSet);
        var folder = PlanetDataCache.DefaultFolder();
        Assert.NotEqual(Path.Combine(Path.GetTempPath(), DataFolder.AppFolderName, PlanetDataCache.CacheFolderName), folder);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            // An empty XDG_CACHE_HOME counts as unset, and both fall back to .cache in the user's
            // home.
            var root = string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache") : xdg;
            Assert.Equal(Path.Combine(root, DataFolder.AppFolderName, PlanetDataCache.CacheFolderName), folder);
        }
    }

    private string Bake(out byte[] good)
    {
        var planet = TestBodies.Planet("DamRock", 1);
        PlanetDataCache.Ensure([planet], _folder, 4);
        var path = planet.MainPlanetObject.DataFilePath(_folder);
        good = File.ReadAllBytes(path);
        return path;
    }

    private void Damage(string damage, string path)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "one byte changed":
                // Swapping one digit for another keeps the file length, so a size check could not
                // reveal it. The search starts in the middle and needs a '1' from there on, as
                // IndexOf would otherwise return -1 and the next line would throw.
                var i = Array.IndexOf(bytes, (byte)'1', bytes.Length / 2);
                bytes[i] = (byte)'7';
                File.WriteAllBytes(path, bytes);
                break;
            case "another body's data":
                // This file is well formed and was baked by the same run, but it belongs to the
                // satellite.
                File.Copy(TestBodies.Planet("DamRock", 1).SatelliteObject[0].DataFilePath(_folder), path, true);
                break;
            case "empty grid cells":
                // Emptying the cells and leaving PlanetPoints alone gives a file that is valid
                // JSON with the right number of cells, yet has nothing to look up.
                var data = PlanetType.PlanetObject.Parse(Encoding.UTF8.GetString(bytes), TestBodies.Planet("DamRock", 1).MainPlanetObject.gridSize, out _)!;
                foreach (var cell in data.grid)
                {
                    cell.points.Clear();
                }

                File.WriteAllText(path, Json.Serialize(data));
                break;
            default:
                // Here the data stays intact and just the hash beside it goes. A new damage name
                // without its own case would also end up here.
                File.Delete(path + PlanetDataCache.HashExtension);
                break;
        }
    }
}
