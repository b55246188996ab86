/*
 * Checks two start-up steps that work on a PreferenceStore: Migration turns an old launch marker
 * into a launch count, and Versionning records the version last run. Both report through their
 * return value whether they changed anything. Most tests pass in a store of their own; only the
 * component test has to swap the shared one.
 */
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Progression;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Progression;

[Collection(SharedStateCollection.Name)]
public sealed class MigrationTests
{
    /// <summary>
    /// The marker counts by its presence, not its value: the text "yes" works as well as the number
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("string")]
    public void An_old_first_launch_marker_becomes_a_launch_count_of_two(string kind)
    {
        var store = new PreferenceStore();
        if (kind == "int")
        {
            store.SetInt("first_launch", 1);
        }
        else
        {
            store.SetString("first_launch", "yes");
        }

        Assert.True(Migration.Run(store));
        Assert.False(store.HasKey("first_launch"));
        Assert.Equal(2, store.GetInt("Quelmar_AppLaunchCount"));
    }

    [Fact]
    public void Without_the_marker_nothing_changes()
    {
        var store = new PreferenceStore();
        store.SetInt("Quelmar_AppLaunchCount", 7);
        Assert.False(Migration.Run(store));
        Assert.Equal(7, store.GetInt("Quelmar_AppLaunchCount"));
    }

    [Fact]
    public void The_component_migrates_the_shared_store_when_created()
    {
        // The shared store is static, so it is put back even when an assertion fails; later tests
        // would otherwise read this one.
        var previous = PreferenceStore.Shared;
        try
        {
            PreferenceStore.Shared = new PreferenceStore();
            PreferenceStore.Shared.SetInt("first_launch", 1);
            using var world = new World();
            world.MakeCurrent();
            // Adding the component is enough to run the migration; no tick follows.
            new SceneObject(world, "migration").AddComponent<Migration>();
            Assert.Equal(2, PreferenceStore.Shared.GetInt("Quelmar_AppLaunchCount"));
        }
        finally
        {
            PreferenceStore.Shared = previous;
        }
    }

    [Fact]
    public void A_new_version_is_stored_once()
    {
        var store = new PreferenceStore();
        Assert.True(Versionning.Run(store, "1.2.0"));
        Assert.Equal("1.2.0", store.GetString("LastVersion"));
        // The same version again reports no change, while a different one replaces the stored
        // value.
        Assert.False(Versionning.Run(store, "1.2.0"));
        Assert.True(Versionning.Run(store, "1.3.0"));
        Assert.Equal("1.3.0", store.GetString("LastVersion"));
    }
}
